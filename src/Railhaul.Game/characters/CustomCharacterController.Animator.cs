using Railhaul.Engine.Rendering;

/// <summary>The animator side of the controller: the forward command drives "Vertical", <see cref="Dance"/> fires "Dance".</summary>
public sealed partial class CustomCharacterController
{
    public const string VerticalParameter = "Vertical";
    public const string DanceTrigger = "Dance";

    private Animator? _animator;

    partial void FindAnimator() => _animator = GetComponentInChildren<Animator>();

    // A figure without an animator still moves; only its animation parameters are missing.
    partial void SetAnimatorVertical(float value)
    {
        if (_animator.IsAlive()) _animator.SetFloat(VerticalParameter, value);
    }

    partial void TriggerAnimatorDance()
    {
        if (_animator.IsAlive()) _animator.SetTrigger(DanceTrigger);
    }
}
