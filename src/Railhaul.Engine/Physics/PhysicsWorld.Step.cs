/*
 * Advances the Jitter world by one fixed step and keeps engine transforms and Jitter bodies in
 * agreement on both sides of it. Run first pushes moved transforms, requested moves and gathered
 * forces into Jitter, then prepares wheels and joints, steps the world, copies the resulting poses
 * back and delivers contacts last. Transform.Version against SyncedVersion tells the two
 * directions apart: a mismatch before a step means the transform was moved from outside, so the
 * body is teleported or the static host is placed anew. Queries use the same check through
 * SyncMovedTransforms, without running a step.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Runs one physics step of <paramref name="deltaTime"/> seconds (called by the engine host).</summary>
    public void Run(float deltaTime)
    {
        // Written as a negated comparison so that a NaN length is refused along with zero and
        // negative ones; the push divides by it.
        if (_disposed || !(deltaTime > 0f)) return;
        _lastDt = deltaTime;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // Has to come before SolveWheels: wheel rays that exclude their own body skip the
        // transform sync and rely on this one.
        PushTransforms(deltaTime);
        SolveWheels(deltaTime);
        PrepareJoints();
        EnsureIslandSearchRoom();
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(deltaTime, MultiThreaded);
        StepCount++;
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        long t2 = Stopwatch.GetTimestamp();
        // Poses go back before wheels, joint checks and contact callbacks, so callbacks read
        // transforms as they are after the step.
        PullTransforms();
        UpdateWheelPoses(deltaTime);
        CheckJointBreaks(deltaTime);
        long t3 = Stopwatch.GetTimestamp();
        DetectAndDeliverContacts();
        long t4 = Stopwatch.GetTimestamp();
        long a3 = GC.GetAllocatedBytesForCurrentThread();
        LastTimings = new StepTimings(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), Ms(t4 - t3), a2 - a1, (a1 - a0) + (a3 - a2));
    }

    /// <summary>
    /// Where the last step's time went, in milliseconds (preparing bodies, wheels and joints; the Jitter step; copying
    /// poses and checking joints; finding and delivering contacts, callbacks included), and the bytes this thread
    /// allocated inside the Jitter step and in the rest of the step (callbacks included).
    /// </summary>
    public readonly record struct StepTimings(double Prepare, double Solver, double Poses, double Contacts, long SolverBytes, long AdapterBytes);

    /// <summary>
    /// All zeros until the first step; a call to Run that returns early leaves the previous values.
    /// </summary>
    public StepTimings LastTimings { get; private set; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Length of the last physics step.</summary>
    public float LastStepLength => _lastDt;

    private void PushTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion && !Teleport(rb))
            {
                i--; // taken out of the list
                continue;
            }

            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var pos = (Vector3)body.Position;
                    // Jitter's position is the centre of mass, so the offset is added, turned by
                    // the rotation the body will have at the end of the move. Going from 0 to 0.1
                    // in a step of 0.02 gives a velocity of 5.
                    var target = rb.HasMovePosition ? rb.MoveTarget + Vector3.Transform(rb.CenterOfMass, rb.HasMoveRotation ? rb.MoveRotationTarget : (Quaternion)body.Orientation) : pos;
                    body.Velocity = (target - pos) / dt;
                    body.AngularVelocity = rb.HasMoveRotation ? AngularVelocityTowards(body.Orientation, rb.MoveRotationTarget, dt) : Vector3.Zero;
                    body.SetActivationState(true);
                    rb.KinematicDriven = true;
                }
                else if (rb.KinematicDriven)
                {
                    // Stops the body once, in the first step without a move request; otherwise it
                    // would coast on at the last driven velocity.
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.KinematicDriven = false;
                }
            }
            else
            {
                // Rotation goes first, because the position below turns the centre of mass by the
                // new orientation.
                if (rb.HasMoveRotation) body.Orientation = rb.MoveRotationTarget;
                if (rb.HasMovePosition) body.Position = rb.MoveTarget + Vector3.Transform(rb.CenterOfMass, (Quaternion)body.Orientation);
                if (rb.HasMovePosition || rb.HasMoveRotation) body.SetActivationState(true);
                if (rb.HasPending) ApplyPending(rb, body, dt);
            }
            rb.PreStepVelocity = body.Velocity;
            rb.PreStepAngularVelocity = body.AngularVelocity;
            rb.PreStepPosition = body.Position;
            // Requests last one step. Forces gathered on a kinematic body are dropped here without
            // being applied.
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.HasPending = false;
            rb.PendingForce = rb.PendingTorque = rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;

            // Worked out again only when the step length changes. A drag of 1 at 0.02 s gives 1 -
            // 1/1.02, about 0.0196.
            if (rb.DampingDt != dt)
            {
                // Drag per second as a per-step factor, the way Jitter applies damping.
                body.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
                rb.DampingDt = dt;
            }
        }
        SyncStaticColliders();
    }

    /// <summary>Moves static colliders whose transforms game code moved, and teleports such bodies (before a step or a query).</summary>
    private void SyncMovedTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            // Teleport returning false means the body left the list, so the next one now sits at
            // this index.
            if (rb.Transform.Version != rb.SyncedVersion && !Teleport(rb)) i--;
        }
        SyncStaticColliders();
    }

    private void SyncStaticColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Colliders attached to a body have no host of their own and move with that body.
            if (!c.OwnsHost) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            if (PoseProblem(t) is not null)
            {
                // Rebuilding refuses it and takes its shapes out of Jitter.
                RebuildCollider(c, endContacts: true);
                continue;
            }
            var host = c.Host!;
            host.Position = t.Position;
            host.Orientation = t.Rotation;
            c.SyncedVersion = t.Version;
            // StepCount rises only after the Jitter step, so this names the step about to run: a
            // move synced after step 41 is marked 42.
            c.MovedStep = StepCount + 1;
            _placedColliders.Add(c);
            // Scale is built into the shapes, so setting the host's pose is not enough when it
            // changes.
            if (t.LossyScale != c.BuiltScale) RebuildCollider(c, endContacts: false);
        }
    }

    private static void ApplyPending(Rigidbody rb, RigidBody body, float dt)
    {
        // Force acts over the step, an impulse at once: a force of 100 over 0.02 s plus an impulse
        // of 3 makes 5.
        var linear = rb.PendingForce * dt + rb.PendingImpulse;
        var angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        if (linear != Vector3.Zero)
        {
            JVector j = linear;
            body.ApplyImpulse(j, true);
        }
        if (angular != Vector3.Zero)
        {
            JVector a = angular;
            var dw = JVector.Transform(a, body.Data.InverseInertiaWorld);
            body.AngularVelocity += dw;
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Takes the world-space rotation from current to target and spreads it over one step. A
    /// quarter turn in 0.02 s has W of about 0.707, an angle of 1.571 and so a speed of about 78.5
    /// rad/s.
    /// </summary>
    private static Vector3 AngularVelocityTowards(JQuaternion current, Quaternion target, float dt)
    {
        var dq = target * Quaternion.Conjugate(current);
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way,
        // 90 degrees back rather than 270 forward.
        if (dq.W < 0f) dq = -dq;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        // Almost no rotation leaves no usable axis, and the division below would blow up.
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var axis = new Vector3(dq.X, dq.Y, dq.Z) / s;
        return axis * (angle / dt);
    }

    private void PullTransforms()
    {
        var blownUp = _blownUp;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            // A sleeping body has not moved, so it is skipped unless its transform changed since
            // the last sync.
            if (!body.IsActive && rb.SyncedVersion == rb.Transform.Version) continue;
            if (!IsFinite(body.Position) || !IsFinite(body.Orientation))
            {
                // Only noted here and taken out once the loop over the bodies is done; the bad
                // pose is never copied to the transform.
                blownUp.Add(rb);
                continue;
            }
            var rot = Quaternion.Normalize(body.Orientation);
            // Undoes the centre of mass offset that the push adds.
            var pos = (Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rot);
            var t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            // Read after the write, so that the next push does not mistake this pose for a move by
            // game code and teleport the body.
            rb.SyncedVersion = t.Version;
        }
        // A body the solver drove to infinity would poison its neighbours from the next step on.
        for (int i = 0; i < blownUp.Count; i++) TakeOut(blownUp[i], "a pose that became infinite or undefined in the physics step");
        blownUp.Clear();
    }

    /// <summary>
    /// Reused by each PullTransforms, which empties it before returning.
    /// </summary>
    private readonly List<Rigidbody> _blownUp = new();

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
