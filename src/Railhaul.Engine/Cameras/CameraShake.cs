using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Cameras;

/// <summary>
/// A short shake of the main camera on top of whatever virtual camera is shown: the <see cref="CameraBrain"/> adds
/// its offset (in the camera's own right and up axes) and its roll after blending, so the virtual cameras and the
/// brain's <see cref="CameraBrain.Output"/> never see it and the camera is back at rest the moment it ends.
/// It can sit on any object; scene data calls <see cref="Shake()"/> from an event. The wobble is a fixed sum of
/// sines fading out over <see cref="duration"/>, so a shake looks the same every time and costs nothing per frame.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Largest sideways and vertical offset, in world units, at the start of a shake of strength 1.</summary>
    public float amplitude = 0.3f;
    /// <summary>Largest roll about the view axis, in degrees, at the start of a shake of strength 1.</summary>
    public float rollAmplitude = 1.2f;
    /// <summary>Seconds from the kick to rest.</summary>
    public float duration = 0.35f;
    /// <summary>Wobbles per second.</summary>
    public float frequency = 18f;

    private float _elapsed;
    private float _strength;

    /// <summary>Whether a shake is under way (the camera is off its rest pose).</summary>
    public bool IsShaking => _strength > 0f && _elapsed < duration;

    /// <summary>A shake of strength 1.</summary>
    public void Shake() => Shake(1f);

    /// <summary>
    /// Starts a shake of <paramref name="strength"/> from its kick. A weaker kick during a stronger shake keeps the
    /// stronger one's remaining strength, so several hits in a row never make the camera calmer.
    /// </summary>
    public void Shake(float strength)
    {
        if (!(strength > 0f) || !(duration > 0f)) return;
        float remaining = IsShaking ? _strength * Envelope(_elapsed / duration) : 0f;
        _strength = MathF.Max(strength, remaining);
        _elapsed = 0f;
    }

    /// <summary>Ends the shake at once.</summary>
    public void Stop()
    {
        _strength = 0f;
        _elapsed = 0f;
    }

    protected internal override void OnEnable() => CameraBrain.Of(World.Current).AddShake(this);

    protected internal override void OnDisable()
    {
        Stop();
        if (World.HasCurrent) World.Current.GetService<CameraBrain>()?.RemoveShake(this);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> and adds this frame's offset to the pose; the brain calls it once a frame.</summary>
    internal void Apply(float deltaTime, ref Vector3 position, ref Quaternion orientation)
    {
        if (!IsShaking) return;
        _elapsed += deltaTime;
        if (_elapsed >= duration) { Stop(); return; }
        float k = _strength * Envelope(_elapsed / duration);
        float w = 2f * MathF.PI * frequency * _elapsed;
        // Unrelated frequencies per axis, so the camera does not swing along one line.
        float x = MathF.Sin(w) * 0.7f + MathF.Sin(w * 2.3f + 1.1f) * 0.3f;
        float y = MathF.Sin(w * 1.3f + 2.0f) * 0.7f + MathF.Sin(w * 2.9f + 0.4f) * 0.3f;
        float roll = MathF.Sin(w * 0.9f + 0.7f);
        position += Vector3.Transform(new Vector3(x, y, 0f) * (amplitude * k), orientation);
        orientation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * rollAmplitude * k * MathF.PI / 180f);
    }

    /// <summary>Strength left at <paramref name="t"/> (0 at the kick, 1 at rest): falls off fast, then settles.</summary>
    private static float Envelope(float t)
    {
        float left = 1f - Math.Clamp(t, 0f, 1f);
        return left * left;
    }
}
