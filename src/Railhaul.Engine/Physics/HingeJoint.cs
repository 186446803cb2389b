using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// Holds this object's rigid body to <see cref="ConnectedBody"/> (or to the world when empty) so that it only turns
/// about <see cref="Axis"/> through <see cref="Anchor"/> (both in this object's local space, taken when the joint is
/// made). With <see cref="UseLimits"/> the angle stays within <see cref="Limits"/>. When the force or torque the joint
/// carries exceeds <see cref="BreakForce"/> or <see cref="BreakTorque"/> after a step, the joint breaks: the
/// components of this object that implement <see cref="IJointBreakHandler"/> are told, and the joint component is destroyed.
/// </summary>
public sealed class HingeJoint : Component
{
    [Saved] private Rigidbody? _connectedBody;
    [Saved] private Vector3 _anchor;
    [Saved] private Vector3 _axis = Vector3.UnitX;
    [Saved] private bool _useLimits;
    [Saved] private JointLimits _limits;
    [Saved] private float _breakForce = float.PositiveInfinity;
    [Saved] private float _breakTorque = float.PositiveInfinity;

    private Jitter2.Dynamics.Constraints.HingeJoint? _constraint;
    private Rigidbody? _ownBody;
    private PhysicsWorld? _physics;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; DestroyConstraint(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; DestroyConstraint(); }
    }

    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; DestroyConstraint(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    public JointLimits Limits
    {
        get => _limits;
        set { _limits = value; ApplyLimits(); }
    }

    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value;
    }

    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value;
    }

    /// <summary>Angle of this body about the axis relative to the connected body, degrees, since the joint was made.</summary>
    public float Angle => _constraint is not null && _constraint.HingeAngle.IsValid ? _constraint.HingeAngle.Angle.Degree : 0f;

    /// <summary>Whether the constraint exists in the physics now (it is made at the first step both bodies are in the world).</summary>
    public bool IsConnected => _constraint is not null && _constraint.HingeAngle.IsValid;

    /// <summary>Force and torque the joint carried in the last step (newtons, newton-metres).</summary>
    public Vector3 CurrentForce { get; private set; }
    public Vector3 CurrentTorque { get; private set; }

    internal bool Broken;

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Of(World);
        _physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        _physics?.RemoveJoint(this);
    }

    /// <summary>Makes the constraint when both bodies are in the world (before each step).</summary>
    internal void Prepare(PhysicsWorld physics)
    {
        if (Broken || _constraint is not null) return;
        _ownBody = GetComponent<Rigidbody>();
        if (_ownBody == null || _ownBody.Body is null) return;
        var own = _ownBody.Body;
        Jitter2.Dynamics.RigidBody other;
        // By reference: a connected body that was set and then destroyed is a lost link (no constraint),
        // not "no connected body" (which pins the joint to the world).
        if ((object?)_connectedBody is not null)
        {
            if (_connectedBody.IsDestroyed || _connectedBody.Body is null) return;
            other = _connectedBody.Body;
        }
        else other = physics.Jitter.NullBody;
        var t = Transform;
        JVector center = t.TransformPoint(_anchor);
        var axis = t.TransformDirection(_axis);
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitX;
        JVector jaxis = Vector3.Normalize(axis);
        _constraint = new Jitter2.Dynamics.Constraints.HingeJoint(physics.Jitter, other, own, center, jaxis, CurrentLimit(), JointDrive.None);
        own.SetActivationState(true);
    }

    private AngularLimit CurrentLimit()
    {
        if (!_useLimits) return AngularLimit.Full;
        float min = Math.Clamp(MathF.Min(_limits.min, _limits.max), -179.9f, 179.9f);
        float max = Math.Clamp(MathF.Max(_limits.min, _limits.max), -179.9f, 179.9f);
        return AngularLimit.FromDegree(min, max);
    }

    private void ApplyLimits()
    {
        if (_constraint is null || !_constraint.HingeAngle.IsValid) return;
        _constraint.HingeAngle.Limit = CurrentLimit();
        _constraint.Body2.SetActivationState(true);
    }

    /// <summary>After a step: measures the force and torque from the constraint's impulses and breaks when they exceed the limits.</summary>
    internal bool CheckBreak(float substepDt, out float breakingValue)
    {
        breakingValue = 0f;
        if (_constraint is null || !_constraint.HingeAngle.IsValid) return false;
        var b1 = _constraint.Body1; var b2 = _constraint.Body2;
        // A sleeping pair keeps stale impulses: nothing changes while it sleeps.
        if (!b2.IsActive && !b1.IsActive) return false;
        Vector3 force = (Vector3)_constraint.BallSocket.Impulse / substepDt;
        Vector3 torque = (Vector3)_constraint.HingeAngle.Impulse / substepDt;
        CurrentForce = force;
        CurrentTorque = torque;
        float f = force.Length(), m = torque.Length();
        if (f > _breakForce) breakingValue = f;
        else if (m > _breakTorque) breakingValue = m;
        else return false;
        Broken = true;
        DestroyConstraint();
        return true;
    }

    internal void OnBodyRemoved(Rigidbody rb)
    {
        if (ReferenceEquals(rb, _ownBody) || ReferenceEquals(rb, _connectedBody)) DestroyConstraint();
    }

    internal void DestroyConstraint()
    {
        if (_constraint is not null && _constraint.HingeAngle.IsValid && _physics is not null && !_physics.IsDisposed)
        {
            var b2 = _constraint.Body2;
            _constraint.Remove();
            if (b2.IsValid) b2.SetActivationState(true);
        }
        _constraint = null;
    }

    internal void DropConstraint() => _constraint = null;
}
