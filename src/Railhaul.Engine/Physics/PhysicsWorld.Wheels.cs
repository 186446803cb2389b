using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Share of the way from the contact up to the centre of mass's height where tyre forces act (less body roll).</summary>
    private const float TyreForceLift = 0.7f;

    private readonly List<(Vector3 Impulse, Vector3 Point)> _tyreImpulses = new();

    private void SolveWheels(float dt)
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb.Wheels.Count == 0 || rb.IsKinematic) continue;
            SolveWheelsOf(rb, rb.Body!, dt);
        }
    }

    private void SolveWheelsOf(Rigidbody rb, RigidBody body, float dt)
    {
        var wheels = rb.Wheels;
        var rot = (Quaternion)body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var com = (Vector3)body.Position;
        int grounded = 0;

        // Suspension: one ray per wheel, spring and damper along the body's up axis at the contact.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var mount = w.MountPoint;
            float reach = w.SuspensionDistance + w.Radius;
            if (RaycastExcluding(mount, -up, out var hit, reach, DefaultRaycastLayers, false, rb))
            {
                w.Grounded = true;
                w.HitPoint = hit.Point;
                w.HitNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                w.HitCollider = hit.Collider;
                float length = Math.Clamp(hit.Distance - w.Radius, 0f, w.SuspensionDistance);
                float compression = w.SuspensionDistance - length;
                var vMount = PointVelocity(body, mount) - GroundVelocity(hit.Collider, hit.Point);
                float compressionSpeed = -Vector3.Dot(vMount, up);
                float force = MathF.Max(0f, w.Spring * compression + w.Damper * compressionSpeed);
                // A stiff spring under a light body would overshoot in one step and blow up: never push harder than
                // what takes this wheel's share of the mass back to full extension within the step.
                float share = rb.Mass / wheels.Count;
                float cap = share * (compression / dt + compressionSpeed) / dt;
                force = MathF.Min(force, MathF.Max(0f, cap));
                w.SuspensionLength = length;
                w.Load = force;
                JVector j = up * (force * dt);
                JVector at = hit.Point;
                body.ApplyImpulse(j, at, true);
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.HitCollider = null;
                w.SuspensionLength = w.SuspensionDistance;
                w.Load = 0f;
                w.ForwardSlip = w.SidewaysSlip = 0f;
            }
        }
        if (grounded == 0) return;

        // Tyres: every wheel works from the same velocities, and the impulses go on together, so no wheel sees
        // another's correction (one after another they would pull the car sideways).
        float invMass = 1f / rb.Mass;
        var invInertia = body.Data.InverseInertiaWorld;
        _tyreImpulses.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Grounded) continue;
            var n = w.HitNormal;
            var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * (MathF.PI / 180f));
            var fwd = Vector3.Transform(forward, steer);
            fwd -= n * Vector3.Dot(fwd, n);
            if (fwd.LengthSquared() < 1e-8f) continue;
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Normalize(Vector3.Cross(n, fwd));
            var contact = w.HitPoint;
            var point = contact + up * (Vector3.Dot(com - contact, up) * TyreForceLift);
            var v = PointVelocity(body, point) - GroundVelocity(w.HitCollider, contact);
            float vLong = Vector3.Dot(v, fwd);
            float vLat = Vector3.Dot(v, side);
            var r = point - com;

            float budget = w.Load * dt; // friction circle, newton-seconds: mu * load * dt
            float longBudget = budget * w.ForwardFriction;
            float latBudget = budget * w.SidewaysFriction;

            float mLong = EffectiveMass(invMass, invInertia, r, fwd);
            float mLat = EffectiveMass(invMass, invInertia, r, side);

            float drive = w.MotorTorque / w.Radius * dt;
            float brakeMax = MathF.Max(0f, w.BrakeTorque) / w.Radius * dt;
            float brake = Math.Clamp(-vLong * mLong / grounded, -brakeMax, brakeMax);
            float jLong = Math.Clamp(drive + brake, -longBudget, longBudget);
            float jLat = Math.Clamp(-vLat * mLat / grounded, -latBudget, latBudget);

            // Both directions share one friction circle.
            float total = MathF.Sqrt(jLong * jLong + jLat * jLat);
            float circle = MathF.Max(longBudget, latBudget);
            if (total > circle && total > 0f)
            {
                float k = circle / total;
                jLong *= k; jLat *= k;
            }
            w.ForwardSlip = longBudget > 0f ? MathF.Abs(jLong) / longBudget : 0f;
            w.SidewaysSlip = vLat;
            _tyreImpulses.Add((fwd * jLong + side * jLat, point));
        }
        for (int i = 0; i < _tyreImpulses.Count; i++)
        {
            JVector j = _tyreImpulses[i].Impulse;
            JVector p = _tyreImpulses[i].Point;
            body.ApplyImpulse(j, p, true);
        }
        _tyreImpulses.Clear();
    }

    private static float EffectiveMass(float invMass, JSymmetricMatrix invInertia, Vector3 r, Vector3 dir)
    {
        JVector rc = Vector3.Cross(r, dir);
        var ang = JVector.Transform(rc, invInertia);
        float k = invMass + JVector.Dot(rc, ang);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private static Vector3 GroundVelocity(Collider? ground, Vector3 point)
    {
        if (ground == null) return Vector3.Zero;
        var grb = ground.AttachedRigidbody;
        if (grb == null || grb.Body is null) return Vector3.Zero;
        return PointVelocity(grb.Body, point);
    }

    private void UpdateWheelPoses(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            var rb = w.Attached;
            if (rb == null || rb.Body is null) continue;
            var body = rb.Body;
            var rot = (Quaternion)body.Orientation;
            var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f))), rot);
            float omega;
            if (w.Grounded) omega = Vector3.Dot(PointVelocity(body, w.HitPoint), fwd) / w.Radius;
            else
            {
                // A wheel in the air spins up under its motor and slows under its brake.
                float inertia = 0.5f * w.Mass * w.Radius * w.Radius;
                float current = w.Rpm * (MathF.PI / 30f);
                omega = current + w.MotorTorque / inertia * dt;
                float slow = w.BrakeTorque / inertia * dt;
                omega = MathF.Abs(omega) <= slow ? 0f : omega - MathF.Sign(omega) * slow;
            }
            w.Rpm = omega * (30f / MathF.PI);
            w.SpinAngle = (w.SpinAngle + omega * dt) % (2f * MathF.PI);
        }
    }

    // ---- joints
    private void PrepareJoints()
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].Prepare(this);
    }

    private void CheckJointBreaks(float dt)
    {
        float substep = dt / Math.Max(1, _world.SubstepCount);
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.CheckBreak(substep, out float value)) _brokenJoints.Add((j, value));
        }
    }
}
