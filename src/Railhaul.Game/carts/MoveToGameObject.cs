using Railhaul.Engine.Tweening;

/// <summary>
/// Homes this object (its transform) on a moving target: from where it is when homing starts it arrives on
/// the target after <see cref="duration"/> seconds along <see cref="ease"/>, the end point following the
/// target every frame, and then rides along with it. A loader's aimed ore piece uses it to land in its cart;
/// nothing happens on arrival, the cart's contact rule takes over.
/// </summary>
/// <remarks>
/// A fresh eased tween restarted every frame would move only ease(frame/duration) of the way per frame, which
/// for an ease-in curve is almost nothing: the piece would hover by the loader. One tween whose end point
/// tracks the target keeps the duration and the ease meaningful.
/// </remarks>
public sealed class MoveToGameObject : DisableableBehaviour
{
    public Transform? target;
    public float duration = 1f;
    public Ease ease = Ease.InSine;

    private Transform? _homingOn;
    private Vector3 _from;
    private float _elapsed;

    protected override void Update()
    {
        if (!isActive || !target.IsAlive())
        {
            _homingOn = null;
            return;
        }
        if (!ReferenceEquals(_homingOn, target))
        {
            _homingOn = target;
            _from = Transform.Position;
            _elapsed = 0f;
        }
        _elapsed += Time.DeltaTime;
        float t = duration > 0f ? MathF.Min(1f, _elapsed / duration) : 1f;
        Transform.Position = Vector3.Lerp(_from, target.Position, EaseFunctions.Evaluate(ease, t));
    }
}
