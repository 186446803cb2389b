using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// Handle of a running value tween. Configure it right after making it (the setters return the handle for chaining);
/// it starts by itself. A default handle, or one whose tween has ended (completed, killed, target destroyed), is
/// stale: every call on it does nothing, so a kept handle can never touch the slot's next use.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The manager that keeps the tween's slot.</summary>
    internal readonly TweenManager? Core;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Tween(TweenManager manager, int slot, int generation)
    {
        Core = manager;
        Slot = slot;
        Generation = generation;
    }

    /// <summary>The full tween for a setting a compact slot does not keep (made on first need); null when stale.</summary>
    private TweenCore? Live => Core is null ? null : Core.Full(Slot, Generation);

    /// <summary>True until the tween completes, is killed or loses its target.</summary>
    public bool IsActive => Core is not null && Core.IsLive(Slot, Generation);

    /// <summary>Seconds of one cycle, 0 for a stale handle.</summary>
    public float Duration => Core is null ? 0f : Core.DurationOf(Slot, Generation);

    /// <summary>The ease; <see cref="Ease.Unset"/> means OutQuad.</summary>
    public Tween SetEase(Ease ease)
    {
        Core?.SetEase(Slot, Generation, ease, 0f, withOvershoot: false);
        return this;
    }

    /// <summary>The ease with the overshoot of the back curves.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        Core?.SetEase(Slot, Generation, ease, overshoot, withOvershoot: true);
        return this;
    }

    /// <summary>The full tween behind this handle, for a sequence to take as a part; null when stale.</summary>
    internal TweenCore? ForSequence() => Live;

    /// <summary>Seconds before the tween starts (and reads its start value). Inside a sequence it shifts the tween's slot.</summary>
    public Tween SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1: for ever; inside a sequence an endless tween counts once).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Live?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>Advances in the physics step rather than the frame (rigid-body moves). Ignored inside a sequence.</summary>
    public Tween SetUpdate(TweenUpdateMode mode)
    {
        if (Live is { } c) c.UpdateMode = mode;
        return this;
    }

    /// <summary>Runs on unscaled time (a pause menu at time scale 0). Frame tweens only; ignored inside a sequence.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The end value counts from the start value (end = start + given).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>
    /// Makes this a from-tween: the given value becomes the start, the value the property has now becomes the end,
    /// and the start is shown at once.
    /// </summary>
    public Tween From()
    {
        Live?.MakeFrom();
        return this;
    }

    /// <summary>Also stop quietly when <paramref name="link"/> is destroyed (an owner other than the written object).</summary>
    public Tween SetLink(EngineObject link)
    {
        if (Live is { } c) c.Link = link;
        return this;
    }

    /// <summary>An extra identity for <see cref="Tweens.KillAll(object)"/>.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.Identity = target;
        return this;
    }

    /// <summary>Runs once, when the tween starts playing (after its delay).</summary>
    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.OnStartCallback += callback;
        return this;
    }

    /// <summary>Runs at the end of every cycle, the last one included.</summary>
    public Tween OnStepComplete(Action callback)
    {
        if (Live is { } c) c.OnStepCompleteCallback += callback;
        return this;
    }

    /// <summary>Runs once when the last cycle ends (inside a sequence: each time the sequence passes its end). Not on kill.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.OnCompleteCallback += callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } c) c.Paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is, without its completion callback. Inside a sequence only this tween stops;
    /// the sequence plays on.
    /// </summary>
    public void Kill() => Core?.Kill(Slot, Generation);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Slot, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
