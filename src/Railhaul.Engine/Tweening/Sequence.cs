using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Handle of a sequence: a timeline of tweens, nested sequences, intervals and callbacks. Build it right after making
/// it (before the next tween update); once it has started playing it cannot change. The sequence is linear unless
/// given an ease, which re-times the whole timeline while the parts keep their own eases. A default or ended handle
/// is stale: calls on it do nothing (building on it throws, since parts would be lost).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Generation;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    private SequenceCore? Live => Core is not null && Core.Generation == Generation ? Core : null;

    private SequenceCore Editable => Live ?? throw new InvalidOperationException("The sequence has already ended (or the handle is empty)");

    /// <summary>True until the sequence completes, is killed or a part's target is destroyed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds of one cycle (all parts and intervals), 0 for a stale handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Editable.Append(Part(tween));
        return this;
    }

    public Sequence Append(Sequence sequence)
    {
        Editable.Append(Part(sequence));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the part added last, so the two play together.</summary>
    public Sequence Join(Tween tween)
    {
        Editable.Join(Part(tween));
        return this;
    }

    public Sequence Join(Sequence sequence)
    {
        Editable.Join(Part(sequence));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atSeconds"/> after the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Editable.AddPart(Part(tween), atSeconds);
        return this;
    }

    public Sequence Insert(float atSeconds, Sequence sequence)
    {
        Editable.AddPart(Part(sequence), atSeconds);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Editable.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Editable.PrependInterval(seconds);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var core = Editable;
        core.InsertCallback(core.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Editable.InsertCallback(atSeconds, callback);
        return this;
    }

    /// <summary>Re-times the whole sequence; the parts keep their own eases. <see cref="Ease.Unset"/> means OutQuad.</summary>
    public Sequence SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    public Sequence SetEase(Ease ease, float overshoot)
    {
        Live?.SetEase(ease, overshoot);
        return this;
    }

    /// <summary>Seconds before the sequence starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: for ever).</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Live?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Advances in the physics step rather than the frame (rigid-body moves).</summary>
    public Sequence SetUpdate(TweenUpdateMode mode)
    {
        if (Live is { } c) c.UpdateMode = mode;
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Stop quietly when <paramref name="link"/> is destroyed.</summary>
    public Sequence SetLink(EngineObject link)
    {
        if (Live is { } c) c.Link = link;
        return this;
    }

    /// <summary>An identity for <see cref="Tweens.KillAll(object)"/>.</summary>
    public Sequence SetTarget(object target)
    {
        if (Live is { } c) c.Identity = target;
        return this;
    }

    public Sequence OnStart(Action callback)
    {
        if (Live is { } c) c.OnStartCallback += callback;
        return this;
    }

    /// <summary>Runs at the end of every cycle, the last one included.</summary>
    public Sequence OnStepComplete(Action callback)
    {
        if (Live is { } c) c.OnStepCompleteCallback += callback;
        return this;
    }

    /// <summary>Runs once when the last cycle ends. Not on kill.</summary>
    public Sequence OnComplete(Action callback)
    {
        if (Live is { } c) c.OnCompleteCallback += callback;
        return this;
    }

    public Sequence Pause()
    {
        if (Live is { } c) c.Paused = true;
        return this;
    }

    public Sequence Play()
    {
        if (Live is { } c) c.Paused = false;
        return this;
    }

    /// <summary>Stops the sequence and all its parts where they are, without completion callbacks.</summary>
    public void Kill() => Live?.Stop();

    private static TweenBase Part(Tween tween)
        => tween.ForSequence() ?? throw new InvalidOperationException("Cannot add an ended tween (or an empty handle) to a sequence");

    private static TweenBase Part(Sequence sequence)
        => sequence.Live ?? throw new InvalidOperationException("Cannot add an ended sequence (or an empty handle) to a sequence");

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Generation);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
