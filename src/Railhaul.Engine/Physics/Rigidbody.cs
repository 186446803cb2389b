using System.Numerics;
using Jitter2.Dynamics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Engine.Physics;

/// <summary>
/// Puts its object under the physics: the colliders of this object and of children without a rigid body of their
/// own move with it. The body's pose is copied to the transform after every physics step; a transform changed by
/// game code in between is pushed to the body before the next step (a teleport). Forces added in a physics step or a
/// frame act in the coming step. The body's origin is its centre of mass (<see cref="CenterOfMass"/>, default the
/// object's origin).
/// </summary>
public sealed class Rigidbody : Component, IMovableBody
{
    [Saved] private float _mass = 1f;
    [Saved] private float _drag;
    [Saved] private float _angularDrag = 0.05f;
    [Saved] private bool _useGravity = true;
    [Saved] private bool _isKinematic;
    [Saved] private RigidbodyConstraints _constraints;
    [Saved] private Vector3 _centerOfMass;

    internal RigidBody? Body;
    /// <summary>The Jitter body kept, shapeless and static, from when this was last switched off, for when it comes back.</summary>
    internal RigidBody? SpareBody;
    internal PhysicsWorld? PhysicsWorld;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<WheelCollider> Wheels = new(0);
    internal int SyncedVersion = -1;
    internal Vector3 PendingForce, PendingTorque, PendingImpulse, PendingAngularImpulse;
    internal bool HasPending;
    internal bool HasMovePosition, HasMoveRotation, KinematicDriven;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal float DampingDt = -1f;
    internal Vector3 PreStepVelocity, PreStepAngularVelocity, PreStepPosition;
    private Vector3 _velocity, _angularVelocity;

    protected override bool CanBeDisabled => false;

    /// <summary>Mass in kilograms (must be positive).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Mass of '{Name}' must be positive");
            _mass = value;
            if (Body is not null) PhysicsWorld!.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); DampingDt = -1f; }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); DampingDt = -1f; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) { Body.AffectedByGravity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>, the transform) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) PhysicsWorld!.ApplyMotionType(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
        }
    }

    /// <summary>Centre of mass in the object's local axes (not scaled), relative to its origin.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Body is not null) PhysicsWorld!.RebuildBody(this);
        }
    }

    public Vector3 WorldCenterOfMass => Body is not null ? (Vector3)Body.Position : Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>Velocity in world axes. A kinematic body reports the velocity of its current move and ignores sets.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            if (Body is not null) { Body.Velocity = value; Body.SetActivationState(true); }
            else _velocity = value;
        }
    }

    /// <summary>
    /// Velocity at the start of the last physics step, before the solver resolved that step's contacts: in a
    /// collision callback this is how the body came in.
    /// </summary>
    public Vector3 VelocityBeforeStep => Body is not null ? PreStepVelocity : _velocity;

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            if (Body is not null) { Body.AngularVelocity = value; Body.SetActivationState(true); }
            else _angularVelocity = value;
        }
    }

    /// <summary>Position of the object's origin as the physics sees it; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null) return Transform.Position;
            return (Vector3)Body.Position - Vector3.Transform(_centerOfMass, (Quaternion)Body.Orientation);
        }
        set
        {
            Transform.Position = value;
            if (Body is not null) PhysicsWorld!.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is not null ? Quaternion.Normalize(Body.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null) PhysicsWorld!.Teleport(this);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep() { if (Body is not null) Body.SetActivationState(false); }

    public void WakeUp() { if (Body is not null) Body.SetActivationState(true); }

    bool IMovableBody.IsAlive => !IsDestroyed;

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the coming physics step: a kinematic body by velocity (so
    /// it pushes what it meets), a dynamic body directly. Several calls before a step: the last one wins.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the coming physics step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>Adds a force in world axes; see <see cref="ForceMode"/> for how it is read.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingImpulse += force * _mass; break;
        }
        HasPending = true;
    }

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque in world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularImpulse += torque * _mass; break;
        }
        HasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Adds a force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the body is pushed away from the centre at the point of its
    /// colliders nearest to it, with the force falling linearly to zero at <paramref name="explosionRadius"/>
    /// (0: no fall-off). <paramref name="upwardsModifier"/> moves the centre down by that much, lifting the push.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var center = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 closest = PhysicsWorld is not null && Body is not null ? PhysicsWorld.ClosestPointOfBody(this, explosionPosition) : WorldCenterOfMass;
        float distance = Vector3.Distance(closest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var dir = closest - center;
        if (dir.LengthSquared() < 1e-10f) dir = WorldCenterOfMass - center;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), closest, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal Vector3 TakeInitialVelocity(out Vector3 angular)
    {
        angular = _angularVelocity;
        var v = _velocity;
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Of(World).AddBody(this);

    protected internal override void OnDisable()
    {
        // Also for a body that was refused and never got into the world, so that enabling it again checks it afresh.
        if (PhysicsWorld is not null) PhysicsWorld.RemoveBody(this);
    }

    protected internal override void OnDestroy()
    {
        if (PhysicsWorld is not null) PhysicsWorld.DropSpare(this);
    }
}
