using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Cameras;

/// <summary>
/// Puts the main camera where the winning virtual camera is, every frame at <see cref="SystemPhase.LateFrame"/>
/// (after every update, so targets have moved). The winner is the enabled virtual camera of highest priority
/// (ties: the most recently enabled or raised). When the winner changes the camera blends from where it was to
/// the new one over <see cref="BlendTime"/> seconds with an ease in and out. Live <see cref="CameraShake"/>s are
/// added to the camera after that, on top of <see cref="Output"/>.
/// </summary>
public sealed class CameraBrain : IWorldSystem
{
    private static long s_stamp;
    private readonly World _world;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraShake> _shakes = new(1);
    private VirtualCamera? _active;
    private CameraState _blendFrom;
    private float _blendElapsed;
    private bool _blending;
    private CameraState _output;

    public CameraBrain(World world) => _world = world;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>The virtual camera shown (or being blended to), or null.</summary>
    public VirtualCamera? ActiveCamera => _active;

    public bool IsBlending => _blending;

    /// <summary>The pose given to the camera in the last frame.</summary>
    public CameraState Output => _output;

    /// <summary>The brain of <paramref name="world"/>, created and plugged in on first use.</summary>
    public static CameraBrain Of(World world) => world.GetOrAddService(w =>
    {
        var b = new CameraBrain(w);
        w.AddSystem(SystemPhase.LateFrame, b);
        return b;
    });

    internal static long NextStamp() => Interlocked.Increment(ref s_stamp);

    internal static void Register(VirtualCamera v)
    {
        var list = Of(World.Current)._cameras;
        if (!list.Contains(v)) list.Add(v);
    }

    internal static void Unregister(VirtualCamera v)
    {
        if (World.HasCurrent) World.Current.GetService<CameraBrain>()?._cameras.Remove(v);
    }

    internal void AddShake(CameraShake shake)
    {
        if (!_shakes.Contains(shake)) _shakes.Add(shake);
    }

    internal void RemoveShake(CameraShake shake) => _shakes.Remove(shake);

    public void Run(float deltaTime)
    {
        VirtualCamera? best = null;
        for (int i = _cameras.Count - 1; i >= 0; i--)
        {
            var v = _cameras[i];
            if (!v) { _cameras.RemoveAt(i); continue; }
            if (!v.IsActiveAndEnabled) continue;
            v.UpdateState(deltaTime);
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }
        if (best == null) return;

        if (!ReferenceEquals(best, _active))
        {
            // By reference: a previous camera that was destroyed still left its pose in _output, so the
            // change blends from there too; only the very first camera cuts in.
            bool cut = best.cutOnChange || (_active.IsAlive() && _active.cutOnChange);
            if ((object?)_active is not null && BlendTime > 0f && !cut)
            {
                _blendFrom = _output;
                _blendElapsed = 0f;
                _blending = true;
            }
            else _blending = false;
            _active = best;
        }

        var target = best.CurrentState;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            float t = Math.Clamp(_blendElapsed / BlendTime, 0f, 1f);
            float e = t * t * (3f - 2f * t);
            _output = CameraState.Lerp(_blendFrom, target, e);
            if (t >= 1f) _blending = false;
        }
        else _output = target;

        var position = _output.RawPosition;
        var orientation = _output.RawOrientation;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var shake = _shakes[i];
            if (!shake) { _shakes.RemoveAt(i); continue; }
            shake.Apply(deltaTime, ref position, ref orientation);
        }

        var cam = Camera.Main;
        if (cam == null) return;
        cam.Transform.SetPositionAndRotation(position, orientation);
        cam.fieldOfView = _output.FieldOfView;
    }
}
