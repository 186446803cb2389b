using Railhaul.Engine.Tweening;

/// <summary>Base of the tween components that share a length, an ease, a kept sequence and a delayed start.</summary>
public abstract class TweenAnimation : Component
{
    /// <summary>Length in seconds of the derived component's tweens.</summary>
    public float time = 0.5f;

    public Ease ease = Ease.InSine;

    /// <summary>The running sequence, kept so that it can be killed.</summary>
    protected Sequence sequence;

    /// <summary>Seconds before <see cref="DelayedStartAnimation"/> runs after <see cref="StartDelayedAnimation"/>.</summary>
    public float delay;

    /// <summary>For derived components; none of the built-in ones reads it.</summary>
    [Saved] protected bool alreadyUsed;

    /// <summary>Schedules <see cref="DelayedStartAnimation"/> after <see cref="delay"/> seconds of game time.</summary>
    public void StartDelayedAnimation() => Invoke(nameof(DelayedStartAnimation), delay);

    /// <summary>Runs <see cref="delay"/> seconds after <see cref="StartDelayedAnimation"/>; does nothing unless replaced.</summary>
    protected virtual void DelayedStartAnimation() { }
}
