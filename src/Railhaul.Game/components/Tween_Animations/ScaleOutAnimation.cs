/*
 * Shrinks its object to zero scale when ScaleOut is called, and leaves it there.
 */
using Railhaul.Engine.Tweening;

/// <summary>Shrinks the object to nothing, then invokes <see cref="onComplete"/>.</summary>
public class ScaleOutAnimation : Component
{
    public float duration = 0.3f;
    public InspectorEvent onComplete = new();
    public Ease ease = Ease.Unset;
    /// <summary>
    /// Created by the first ScaleOut and reused, so later calls allocate no delegate.
    /// </summary>
    private Action? _complete;

    public void ScaleOut()
        => Transform.TweenScale(Vector3.Zero, duration).SetEase(ease).OnComplete(_complete ??= Completed);

    private void Completed() => onComplete.Invoke();
}
