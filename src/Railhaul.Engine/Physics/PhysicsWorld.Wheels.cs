using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Share of the way from the contact up to the centre of mass's height where tyre forces act (less body roll).</summary>
    private const float TyreForceLift = 0.7f;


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
        // What gravity adds in the coming step: the tyres hold against it now, or a parked car creeps down a slope.
        var fall = rb.UseGravity ? Gravity * dt : Vector3.Zero;
        float fallAlongUp = -Vector3.Dot(fall, up);
        int grounded = 0, braking = 0;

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
                // Implicit spring and damper over this wheel's share of the mass: the force is worked out from the
                // compression and speed at the end of the step (gravity's pull included), so stiff springs and strong
                // dampers under a light body neither ring nor blow up, and the car still rests at m·g/k of sag.
                float share = rb.Mass / wheels.Count;
                float d = w.Spring * dt + w.Damper;
                float force = (w.Spring * compression + d * (compressionSpeed + fallAlongUp)) / (1f + d * dt / share);
                force = MathF.Max(0f, force);
                // Never push harder than what takes the wheel back to full extension within the step.
                float cap = share * (compression / dt + compressionSpeed) / dt;
                force = MathF.Min(force, MathF.Max(0f, cap));
                w.SuspensionLength = length;
                w.Load = force;
                JVector j = up * (force * dt);
                JVector at = hit.Point;
                body.ApplyImpulse(j, at, true);
                grounded++;
                if (w.BrakeTorque > 0f) braking++;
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
        if (_tyres.Length < wheels.Count) _tyres = new Tyre[Math.Max(4, wheels.Count * 2)];
        int count = 0;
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
            var r = point - com;
            float budget = w.Load * dt; // friction circle, newton-seconds: mu * load * dt
            ref var t = ref _tyres[count++];
            t = new Tyre
            {
                Wheel = w, Forward = fwd, Side = side, Point = point, R = r,
                GroundVelocity = GroundVelocity(w.HitCollider, contact) - fall,
                LongBudget = budget * w.ForwardFriction, LatBudget = budget * w.SidewaysFriction,
                MassLong = EffectiveMass(invMass, invInertia, r, fwd), MassLat = EffectiveMass(invMass, invInertia, r, side),
                Drive = w.MotorTorque / w.Radius * dt,
                BrakeMax = MathF.Max(0f, w.BrakeTorque) / w.Radius * dt,
            };
        }

        // Brakes and grip are velocity constraints that hold the contact points still together. Solved a few rounds
        // from one shared velocity (each wheel takes its share of the correction per round), they converge on the
        // impulses that stop the car as a whole; one round alone leaves a parked car creeping down a slope.
        var vLin = (Vector3)body.Velocity;
        var vAng = (Vector3)body.AngularVelocity;
        for (int i = 0; i < count; i++)
        {
            ref var t = ref _tyres[i];
            t.Long = Math.Clamp(t.Drive, -t.LongBudget, t.LongBudget);
            Push(ref vLin, ref vAng, invMass, invInertia, t.Forward * t.Long, t.R);
        }
        for (int round = 0; round < TyreRounds; round++)
        {
            for (int i = 0; i < count; i++)
            {
                ref var t = ref _tyres[i];
                var v = vLin + Vector3.Cross(vAng, t.Point - com) - t.GroundVelocity;
                t.VLong = Vector3.Dot(v, t.Forward);
                t.VLat = Vector3.Dot(v, t.Side);
            }
            for (int i = 0; i < count; i++)
            {
                ref var t = ref _tyres[i];
                float oldLat = t.Lat, oldLong = t.Long;
                // The braked wheels share the stop between them: with only the front ones braked, each takes half.
                if (t.BrakeMax > 0f) t.Brake = Math.Clamp(t.Brake - t.VLong * t.MassLong / braking, -t.BrakeMax, t.BrakeMax);
                t.Lat = Math.Clamp(t.Lat - t.VLat * t.MassLat / count, -t.LatBudget, t.LatBudget);
                t.Long = Math.Clamp(t.Drive + t.Brake, -t.LongBudget, t.LongBudget);
                // Both directions share one friction circle.
                float total = MathF.Sqrt(t.Long * t.Long + t.Lat * t.Lat);
                float circle = MathF.Max(t.LongBudget, t.LatBudget);
                if (total > circle && total > 0f)
                {
                    float k = circle / total;
                    t.Long *= k; t.Lat *= k;
                }
                Push(ref vLin, ref vAng, invMass, invInertia, t.Forward * (t.Long - oldLong) + t.Side * (t.Lat - oldLat), t.R);
            }
        }
        for (int i = 0; i < count; i++)
        {
            ref var t = ref _tyres[i];
            t.Wheel!.ForwardSlip = t.LongBudget > 0f ? MathF.Abs(t.Long) / t.LongBudget : 0f;
            t.Wheel.SidewaysSlip = t.VLat;
            JVector j = t.Forward * t.Long + t.Side * t.Lat;
            JVector p = t.Point;
            body.ApplyImpulse(j, p, true);
            t.Wheel = null;
        }
    }

    /// <summary>Rounds of the tyre solve per step.</summary>
    private const int TyreRounds = 8;

    private Tyre[] _tyres = new Tyre[4];

    /// <summary>One grounded wheel's contact during the tyre solve.</summary>
    private struct Tyre
    {
        public WheelCollider? Wheel;
        public Vector3 Forward, Side, Point, R, GroundVelocity;
        public float LongBudget, LatBudget, MassLong, MassLat, Drive, BrakeMax;
        public float Long, Lat, Brake, VLong, VLat;
    }

    private static void Push(ref Vector3 vLin, ref Vector3 vAng, float invMass, JSymmetricMatrix invInertia, Vector3 impulse, Vector3 r)
    {
        vLin += impulse * invMass;
        JVector torque = Vector3.Cross(r, impulse);
        vAng += (Vector3)JVector.Transform(torque, invInertia);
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
