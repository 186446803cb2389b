using System.Numerics;
using Railhaul.Engine.Mathematics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Cameras;

/// <summary>
/// A camera pose that the real camera can show. The <see cref="CameraBrain"/> shows the live virtual camera of
/// highest <see cref="priority"/> (ties: the one most recently enabled or raised). Each frame it is positioned
/// (at <see cref="follow"/> plus <see cref="followOffset"/> in world axes, approached with <see cref="positionDamping"/>;
/// without a follow target it stays at its object's pose), then aimed (at <see cref="lookAt"/> plus
/// <see cref="lookAtOffset"/>, with <see cref="aimDamping"/>; without a target it keeps its object's rotation);
/// <see cref="CameraExtension"/>s on its object may overwrite the result after each stage. Its object's transform
/// is set to the result, so scene data can read where it is.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0f, 5f, -10f);
    public Vector3 lookAtOffset;
    /// <summary>Seconds to close about two thirds of the gap to the follow point (0 = at once).</summary>
    public float positionDamping = 0.3f;
    /// <summary>Seconds to close about two thirds of the turn towards the look-at point (0 = at once).</summary>
    public float aimDamping = 0.1f;
    public float fieldOfView = 60f;
    /// <summary>Changes to or from this camera cut instead of blending (a camera in another place, such as a showroom).</summary>
    public bool cutOnChange;

    private readonly List<CameraExtension> _extensions = new(2);
    private bool _hasState;
    private CameraState _state;
    internal long ActivationStamp;

    public int Priority
    {
        get => priority;
        set { priority = value; ActivationStamp = CameraBrain.NextStamp(); }
    }

    public Transform? Follow { get => follow; set => follow = value; }
    public Transform? LookAt { get => lookAt; set => lookAt = value; }

    /// <summary>The state computed this frame.</summary>
    public CameraState CurrentState => _state;

    protected internal override void OnEnable()
    {
        ActivationStamp = CameraBrain.NextStamp();
        _hasState = false;
        CameraBrain.Register(this);
    }

    protected internal override void OnDisable() => CameraBrain.Unregister(this);

    /// <summary>Makes this camera win among equal priorities.</summary>
    public void MoveToTopOfPrioritySubqueue() => ActivationStamp = CameraBrain.NextStamp();

    /// <summary>Jumps to the target without damping in the next update (after a teleport).</summary>
    public void ResetDamping() => _hasState = false;

    /// <summary>Runs the pipeline for this frame; the brain calls it for every live virtual camera.</summary>
    internal void UpdateState(float dt)
    {
        var s = _state;
        if (!_hasState)
        {
            s.RawPosition = Transform.Position;
            s.RawOrientation = Transform.Rotation;
        }
        // Without a look-at target the camera keeps its object's rotation (which scene data or a tween may turn).
        if (!lookAt.IsAlive()) s.RawOrientation = Transform.Rotation;
        s.FieldOfView = fieldOfView;
        // The extensions are gathered once a frame and run after each stage.
        _extensions.Clear();
        GameObject.GetComponents(_extensions);

        // Body
        if (follow.IsAlive())
        {
            var target = follow.Position + followOffset;
            s.RawPosition = _hasState ? Damp(s.RawPosition, target, positionDamping, dt) : target;
        }
        else s.RawPosition = Transform.Position;
        RunExtensions(CameraStage.Body, ref s, dt);

        // Aim
        if (lookAt.IsAlive())
        {
            var dir = lookAt.Position + lookAtOffset - s.RawPosition;
            if (dir.LengthSquared() > 1e-8f)
            {
                var want = EulerMath.LookRotation(dir, Vector3.UnitY);
                s.RawOrientation = _hasState && aimDamping > 0f ? Quaternion.Slerp(s.RawOrientation, want, DampFactor(aimDamping, dt)) : want;
            }
        }
        RunExtensions(CameraStage.Aim, ref s, dt);
        RunExtensions(CameraStage.Finalize, ref s, dt);

        _state = s;
        _hasState = true;
        Transform.SetPositionAndRotation(s.RawPosition, s.RawOrientation);
    }

    private void RunExtensions(CameraStage stage, ref CameraState s, float dt)
    {
        for (int i = 0; i < _extensions.Count; i++)
            if (_extensions[i].Enabled) _extensions[i].PostPipelineStage(this, stage, ref s, dt);
    }

    private static float DampFactor(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-dt / damping);

    private static Vector3 Damp(Vector3 from, Vector3 to, float damping, float dt) => Vector3.Lerp(from, to, DampFactor(damping, dt));
}
