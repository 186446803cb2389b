namespace Railhaul.Engine.Tweening;

/// <summary>
/// One float of one object, for <see cref="Tweens.To{TAccess}(TAccess, float, float)"/>: a small struct that holds the
/// object and touches the field straight, e.g.
/// <code>readonly struct Level(Gauge g) : IFloatAccess { public object Target => g; public float Value { get => g.level; set => g.level = value; } }</code>
/// The tween update is compiled for each such struct, so its read and write are inlined: no delegate call a tween.
/// </summary>
public interface IFloatAccess
{
    /// <summary>The object written: <see cref="Tweens.KillAll(object)"/> finds the tween by it, and an engine object's destruction ends it quietly.</summary>
    object Target { get; }

    float Value { get; set; }
}
