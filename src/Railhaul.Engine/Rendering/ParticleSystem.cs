using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A simple emitter: particles leave the object's position along its up axis within a cone, fall with
/// gravity and die after their lifetime. Simulated every frame on the data side (so it runs headless);
/// the window draws the live ones as camera-facing quads showing <see cref="sprite"/>, growing smaller as they age.
/// No allocation after it wakes.
/// </summary>
public sealed class ParticleSystem : Component, IRegistryMember
{
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds of one emission cycle; a system that does not loop stops emitting after it.</summary>
    public float duration = 5f;
    public float startLifetime = 1.5f;
    public float startSpeed = 3f;
    public float startSize = 0.2f;
    public Color startColor = Color.White;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 20f;
    /// <summary>Multiple of the world's gravity (9.81 down).</summary>
    public float gravityModifier = 0.5f;
    /// <summary>Half-angle of the emission cone, degrees.</summary>
    public float coneAngle = 25f;
    public int maxParticles = 200;
    /// <summary>The image of one particle (a soft puff, a spark); plain squares without one.</summary>
    public Sprite? sprite;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private float _cycleTime;
    private bool _playing;
    private bool _emitting;
    private Random? _random;

    /// <summary>Emission on or off; live particles finish their lives either way.</summary>
    public bool IsEmitting => _emitting;
    public bool IsPlaying => _playing;
    public int ParticleCount => _count;

    /// <summary>The live particles, first <see cref="ParticleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        // Made as the level loads: a first burst in play (a drone's sparks at its first hit) then allocates nothing.
        EnsureCapacity();
        if (playOnAwake) Play();
    }

    [NonSerialized] private int _registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }

    protected internal override void OnEnable() => RenderRegistry.Join(RenderRegistry.Current.ParticleSystems, this);

    protected internal override void OnDisable() => RenderRegistry.Leave(RenderRegistry.Current.ParticleSystems, this);

    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) { _count = 0; _playing = false; }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        _playing = true;
        for (int i = 0; i < count; i++) Spawn();
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length != cap)
        {
            var next = new Particle[cap];
            _count = Math.Min(_count, cap);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
        _random ??= new Random(InstanceId);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (called every frame).</summary>
    public void Simulate(float dt)
    {
        if (!_playing) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (_emitting)
        {
            _cycleTime += dt;
            if (!loop && _cycleTime >= duration) _emitting = false;
            _emitDebt += rateOverTime * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var r = _random!;
        float spread = coneAngle * MathF.PI / 180f;
        float tilt = (float)r.NextDouble() * spread, turn = (float)r.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = Vector3.Transform(local, Transform.Rotation) * startSpeed,
            Lifetime = Math.Max(0.01f, startLifetime),
            Size = startSize,
        };
    }
}
