using Railhaul.Engine.Tweening;

/// <summary>Turns the object in from <see cref="fromRotation"/> to its own rotation, before its first frame and on <see cref="Appear"/>.</summary>
public class RotateAppearing : Component
{
    public Ease ease = Ease.InOutQuad;
    public float time = 1f;
    /// <summary>Euler angles the object turns in from.</summary>
    public Vector3 fromRotation;
    private Sequence _sequence;

    protected override void Start() => Appear();

    public void Appear()
    {
        _sequence.Kill();
        _sequence = Tweens.NewSequence().Append(Transform.TweenRotation(fromRotation, time).From()).SetEase(ease);
    }
}
