using Railhaul.Engine.Tweening;

/// <summary>
/// A quick bump of an object's scale: it swells by <see cref="amount"/> and comes back to its own scale over
/// <see cref="duration"/>. Another punch while one runs starts again from the rest scale, so bumps never add up.
/// </summary>
public sealed class ScalePunch : Component
{
    /// <summary>What swells; this object when empty.</summary>
    public Transform? target;
    /// <summary>Growth at the peak, as a share of the rest scale.</summary>
    public float amount = 0.25f;
    public float duration = 0.3f;

    private Vector3 _rest;
    private float _progress;
    private Tween _tween;

    /// <summary>Whether a bump is under way.</summary>
    public bool IsPunching => _tween.IsActive;

    protected override void Awake()
    {
        if (!target.IsAlive()) target = Transform;
        _rest = target.LocalScale;
    }

    public void Punch()
    {
        if (!target.IsAlive()) return;
        _tween.Kill();
        _progress = 0f;
        _tween = Tweens.To(new Progress(this), 1f, MathF.Max(duration, 0.01f)).SetEase(Ease.Linear);
    }

    /// <summary>The bump's progress, tweened with no delegate call a frame.</summary>
    private readonly struct Progress(ScalePunch owner) : IFloatAccess
    {
        public object Target => owner;
        public float Value { get => owner._progress; set => owner.Apply(value); }
    }

    private void Apply(float t)
    {
        _progress = t;
        if (!target.IsAlive()) return;
        // Up fast, down slower: a sine over the first third, an eased fall over the rest.
        float k = t < 1f / 3f ? MathF.Sin(t * 1.5f * MathF.PI) : 1f - Smooth((t - 1f / 3f) * 1.5f);
        target.LocalScale = t >= 1f ? _rest : _rest * (1f + amount * k);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    protected override void OnDisable()
    {
        // Leave the object at its own size, whatever the bump was doing.
        _tween.Kill();
        if (target.IsAlive()) target.LocalScale = _rest;
    }
}
