using Railhaul.Engine.Tweening;

/// <summary>Pulses the object's scale between <see cref="transformFrom"/> and its own size for ever, until stopped smoothly.</summary>
public class IdleAnimation : TweenAnimation
{
    public Vector3 transformFrom = new(0.8f, 0.8f, 0.8f);

    /// <summary>The object's own scale, taken on creation.</summary>
    [Saved] private Vector3 _defaultSize = Vector3.One;

    /// <summary>Logs "Step" after every pulse.</summary>
    public bool debug;

    private Sequence hide;
    private Action? _onStep;

    protected override void Awake() => _defaultSize = Transform.LocalScale;

    protected override void Start()
    {
        sequence.Kill();
        sequence = Tweens.NewSequence()
            .Append(Transform.TweenScale(transformFrom, time))
            .Append(Transform.TweenScale(_defaultSize, time))
            .OnStepComplete(_onStep ??= OnStep)
            .SetLoops(-1, LoopType.Restart)
            .SetEase(ease);
    }

    /// <summary>Stops the pulse and shrinks the object to nothing over <see cref="TweenAnimation.time"/>.</summary>
    public void SmoothStopAnimation()
    {
        sequence.Kill();
        hide = Tweens.NewSequence().Append(Transform.TweenScale(Vector3.Zero, time)).SetEase(ease);
    }

    private void OnStep()
    {
        if (debug) Log.Info("Step");
    }
}
