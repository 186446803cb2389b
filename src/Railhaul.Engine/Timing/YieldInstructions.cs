namespace Railhaul.Engine.Timing;

/// <summary>Something a routine can yield that decides itself when the routine resumes.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after a number of seconds of game time. Immutable, so one instance can be cached and yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume after a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume in the next physics step, after the every-step callbacks. Use <see cref="Instance"/>.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
    private WaitForFixedUpdate() { }
}

public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : IYieldCondition
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public bool KeepWaiting => _predicate();
}
