using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// A ray-cast wheel under the nearest rigid body of its object or parents. Each physics step the wheel casts a ray
/// down the body's up axis from its mount point (<see cref="Center"/> on this object) over the suspension travel plus
/// the radius; a spring and damper carry the load, and the motor, the brake and the sideways grip push the body at the
/// contact within the friction circle. All wheels of one body are solved together. Set the torques and the steer
/// angle from a physics step or a frame; they hold until set again.
/// </summary>
public sealed class WheelCollider : Component
{
    [Saved] private float _radius = 0.5f;
    [Saved] private float _suspensionDistance = 0.3f;
    [Saved] private Vector3 _center;
    [Saved] private float _spring = 35000f;
    [Saved] private float _damper = 4500f;
    [Saved] private float _forwardFriction = 1f;
    [Saved] private float _sidewaysFriction = 1f;
    [Saved] private float _mass = 20f;

    private PhysicsWorld? _physics;
    internal Rigidbody? Attached;

    // Result of the last step.
    internal bool Grounded;
    internal Vector3 HitPoint, HitNormal;
    internal Collider? HitCollider;
    internal float SuspensionLength;
    internal float SpinAngle;
    internal float Load;
    internal float ForwardSlip, SidewaysSlip;

    public float Radius { get => _radius; set => _radius = MathF.Max(0.01f, value); }

    /// <summary>Travel of the suspension, metres.</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = MathF.Max(0f, value); }

    /// <summary>Mount point in this object's local space.</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    public float Spring { get => _spring; set => _spring = MathF.Max(0f, value); }

    /// <summary>Damper rate, newtons per metre per second.</summary>
    public float Damper { get => _damper; set => _damper = MathF.Max(0f, value); }

    /// <summary>Friction coefficient along the wheel (drive and brake).</summary>
    public float ForwardFriction { get => _forwardFriction; set => _forwardFriction = MathF.Max(0f, value); }

    /// <summary>Friction coefficient across the wheel (grip in turns).</summary>
    public float SidewaysFriction { get => _sidewaysFriction; set => _sidewaysFriction = MathF.Max(0f, value); }

    /// <summary>Mass of the wheel, used for its spin only.</summary>
    public float Mass { get => _mass; set => _mass = MathF.Max(0.01f, value); }

    /// <summary>Drive torque, newton-metres (negative drives backwards).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres (0 or more).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle in degrees about the body's up axis (positive turns right).</summary>
    public float SteerAngle { get; set; }

    public bool IsGrounded => Grounded;

    /// <summary>Revolutions per minute of the wheel.</summary>
    public float Rpm { get; internal set; }

    /// <summary>The rigid body the wheel pushes, or null while it has none.</summary>
    public Rigidbody? AttachedRigidbody => Attached != null ? Attached : null;

    /// <summary>Where the simulated wheel is: centre and orientation (steer and spin included).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var mount = t.TransformPoint(_center);
        var bodyRot = Attached != null ? Attached.Transform.Rotation : t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        float len = Attached != null ? SuspensionLength : _suspensionDistance;
        position = mount - up * len;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(bodyRot * steer * spin);
    }

    /// <summary>The ground under the wheel in the last step.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? new WheelHit(HitPoint, HitNormal, HitCollider, Load, ForwardSlip, SidewaysSlip) : default;
        return Grounded;
    }

    internal Vector3 MountPoint => Transform.TransformPoint(_center);

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Of(World);
        _physics.AddWheel(this);
        Reattach();
    }

    protected internal override void OnDisable()
    {
        Detach();
        _physics?.RemoveWheel(this);
        Grounded = false;
    }

    /// <summary>Finds the nearest rigid body in the world again (bodies come and go).</summary>
    internal void Reattach()
    {
        Rigidbody? found = null;
        if (IsActiveAndEnabled && !PhysicsWorld.IsGoingAway(this))
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.Body is not null && !PhysicsWorld.IsGoingAway(rb)) { found = rb; break; }
            }
        if (ReferenceEquals(found, Attached)) return;
        Detach();
        Attached = found;
        if (found != null) found.Wheels.Add(this);
        SuspensionLength = _suspensionDistance;
    }

    private void Detach()
    {
        // By reference: the wheel leaves the body's list even when that body is being torn down.
        if ((object?)Attached is not null) Attached.Wheels.Remove(this);
        Attached = null;
    }
}

/// <summary>The contact of a wheel with the ground.</summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, Collider? Collider, float Force, float ForwardSlip, float SidewaysSlip);
