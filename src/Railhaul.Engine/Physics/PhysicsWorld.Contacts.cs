using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactPair> _queuedExits = new();
    private readonly List<ContactPair> _toRelease = new();
    private readonly List<long> _staleKeys = new();
    // Room for a crowded query up front: queries around colliders placed in play (a hazard woken late) must not grow it.
    private readonly List<IDynamicTreeProxy> _candidates = new(WarmContactPairs);
    private readonly List<(HingeJoint Joint, float Force)> _brokenJoints = new();
    private readonly Collision _collision = new();
    private long _stamp;
    private bool _delivering;

    /// <summary>Pairs of colliders touching or overlapping as of the last step.</summary>
    public int ContactPairCount => _pairs.Count;

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// Keeps pairs with a trigger (found by our own pass) and pairs on layers that ignore each other out of Jitter's
    /// narrow phase altogether: a pair of ignoring layers used to be tested in full and only then have its contact
    /// thrown away by the narrow-phase filter. Asked for every candidate pair each step, so a layer change acts at once.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return !(proxyA is ColliderShape x && x.Owner.IsTrigger) && !(proxyB is ColliderShape y && y.Owner.IsTrigger);
            var ca = a.Owner; var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return _owner.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    /// <summary>Keeps triggers out of the solver and honours the layer matrix (read every step, so a layer change acts at once).</summary>
    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public ContactFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            return _owner.LayersCollide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
        }
    }

    private void DetectAndDeliverContacts()
    {
        _stamp++;
        _events.Clear();
        DetectTriggers();
        DetectCollisions();
        _staleKeys.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.Stamp != _stamp) _staleKeys.Add(kv.Key);
        for (int i = 0; i < _staleKeys.Count; i++)
        {
            var pair = _pairs[_staleKeys[i]];
            _pairs.Remove(_staleKeys[i]);
            pair.Count = 0;
            pair.Removed = true;
            _events.Add(new ContactEvent(pair, ContactPhase.Exit));
            _toRelease.Add(pair);
        }
        _events.Sort(ContactEventOrder.Compare);
        if (_events.Count == 0 && _brokenJoints.Count == 0) return;

        _delivering = true;
        try
        {
            for (int i = 0; i < _brokenJoints.Count; i++)
            {
                var (joint, force) = _brokenJoints[i];
                SendJointBreak(joint, force);
                DrainQueuedExits();
            }
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Phase == ContactPhase.Exit || !e.Pair.Removed) Deliver(e.Pair, e.Phase);
                DrainQueuedExits();
            }
        }
        finally
        {
            _delivering = false;
            _brokenJoints.Clear();
            _events.Clear();
            ReleasePairs();
        }
    }

    private Action<IDynamicTreeProxy, IDynamicTreeProxy>? _triggerPairVisitor;

    /// <summary>Colliders whose shapes the adapter placed or moved since the last contact pass.</summary>
    private readonly List<Collider> _placedColliders = new(WarmContactPairs);

    /// <summary>
    /// Finds the triggers' overlaps among the pairs the broad phase keeps, whose boxes the step has just brought up
    /// to date, rather than asking the tree once for each trigger shape: a train of 60 carts carries 60 detectors,
    /// and their queries cost several times the walk over the pairs. The broad phase lets go of pairs in which
    /// nothing is awake, so those come from the contacts already known, and from asking the tree around the
    /// colliders that were placed or moved while at rest.
    /// </summary>
    private void DetectTriggers()
    {
        if (_triggers.Count > 0)
        {
            _world.DynamicTree.EnumerateOverlaps(_triggerPairVisitor ??= VisitTriggerPair, false);
            QueryPlacedColliders();
            KeepRestingTriggerPairs();
        }
        _placedColliders.Clear();
    }

    private void QueryPlacedColliders()
    {
        var tree = _world.DynamicTree;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < _placedColliders.Count; i++)
        {
            var c = _placedColliders[i];
            // An awake host's pairs are all in the broad phase's table.
            if (!c.Registered || c.Host is not { } host || host.IsActive) continue;
            var shapes = c.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                _candidates.Clear();
                tree.Query(ref sink, shape.WorldBoundingBox);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not ColliderShape other || ReferenceEquals(other.Owner, c)) continue;
                    if (c.IsTrigger) TestTriggerPair(shape, other);
                    else if (other.Owner.IsTrigger) TestTriggerPair(other, shape);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>Trigger pairs found before in which nothing is awake and nothing was moved: they still overlap.</summary>
    private void KeepRestingTriggerPairs()
    {
        foreach (var kv in _pairs)
        {
            var pair = kv.Value;
            if (!pair.IsTrigger || pair.Stamp == _stamp) continue;
            var a = pair.A; var b = pair.B;
            if (a.Host is not { } ha || b.Host is not { } hb || ha.IsActive || hb.IsActive) continue;
            if (a.MovedStep >= StepCount || b.MovedStep >= StepCount || !TriggerPairAllowed(a, b) || !BoxesMeet(a, b)) continue;
            MarkPair(a, b, isTrigger: true);
        }
    }

    // A body may have moved a little in the step in which it fell asleep.
    private static bool BoxesMeet(Collider a, Collider b)
    {
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            var box = a.Shapes[i].WorldBoundingBox;
            for (int k = 0; k < b.Shapes.Count; k++)
                if (!JBoundingBox.Disjoint(box, b.Shapes[k].WorldBoundingBox)) return true;
        }
        return false;
    }

    private void VisitTriggerPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return;
        if (a.Owner.IsTrigger) TestTriggerPair(a, b);
        else if (b.Owner.IsTrigger) TestTriggerPair(b, a);
    }

    private void TestTriggerPair(ColliderShape shape, ColliderShape other)
    {
        var trigger = shape.Owner;
        var oc = other.Owner;
        if (ReferenceEquals(oc, trigger) || !TriggerPairAllowed(trigger, oc)) return;
        var ba = shape.RigidBody; var bb = other.RigidBody;
        if (_pairs.TryGetValue(PairKey(trigger, oc), out var known))
        {
            if (known.Stamp == _stamp) return;
            // Nothing moved since the last step found them overlapping: they still do.
            if (!ba.IsActive && !bb.IsActive && trigger.MovedStep < StepCount && oc.MovedStep < StepCount)
            {
                MarkPair(trigger, oc, isTrigger: true);
                return;
            }
        }
        if (NarrowPhase.Overlap(shape, other, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
            MarkPair(trigger, oc, isTrigger: true);
    }

    private bool TriggerPairAllowed(Collider a, Collider b)
    {
        var ra = a.AttachedRigidbody; var rb = b.AttachedRigidbody;
        if (ra == null && rb == null) return false;          // two static colliders never report
        if (ra != null && ReferenceEquals(ra, rb)) return false; // parts of one body
        return LayersCollide(a.GameObject.Layer, b.GameObject.Layer);
    }

    private void DetectCollisions()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                // Each arbiter sits on both bodies: take it once, from Body1's side when Body1 is ours.
                if (!ReferenceEquals(arbiter.Body1, body) && arbiter.Body1.Tag is Rigidbody) continue;
                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (!ReferenceEquals(s1.RigidBody, arbiter.Body1)) (s1, s2) = (s2, s1);
                var c1 = s1.Owner; var c2 = s2.Owner;
                if (c1.IsTrigger || c2.IsTrigger) continue;
                var pair = MarkPair(c1, c2, isTrigger: false);
                bool aIsBody1 = ReferenceEquals(pair.A, c1);
                var b1 = arbiter.Body1; var b2 = arbiter.Body2;
                int before = pair.Count;
                AddContactIf(ref cd, ref cd.Contact0, ContactData.MaskContact0, pair, b1, b2, aIsBody1);
                AddContactIf(ref cd, ref cd.Contact1, ContactData.MaskContact1, pair, b1, b2, aIsBody1);
                AddContactIf(ref cd, ref cd.Contact2, ContactData.MaskContact2, pair, b1, b2, aIsBody1);
                AddContactIf(ref cd, ref cd.Contact3, ContactData.MaskContact3, pair, b1, b2, aIsBody1);
                if (before == 0 && pair.Count > 0)
                {
                    var p = pair.Points[0];
                    var v1 = PreStepPointVelocity(b1, p); var v2 = PreStepPointVelocity(b2, p);
                    pair.RelativeVelocity = aIsBody1 ? v2 - v1 : v1 - v2;
                }
            }
        }
    }

    // Relative velocity is the approach before the solver pushed the bodies apart (how hard they met).
    private static Vector3 PreStepPointVelocity(RigidBody b, Vector3 point)
        => b.Tag is Rigidbody rb ? rb.PreStepVelocity + Vector3.Cross(rb.PreStepAngularVelocity, point - rb.PreStepPosition) : Vector3.Zero;

    private static Vector3 PointVelocity(RigidBody b, Vector3 point)
        => (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);

    private static void AddContactIf(ref ContactData cd, ref ContactData.Contact c, uint mask, ContactPair pair, RigidBody b1, RigidBody b2, bool aIsBody1)
    {
        if ((cd.UsageMask & mask) == 0) return;
        Vector3 p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
        Vector3 n = c.Normal; // from Body1 towards Body2
        float separation = Vector3.Dot(p2 - p1, n);
        pair.AddContact(p1, aIsBody1 ? -n : n, separation, c.Impulse);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int ia = a.InstanceId, ib = b.InstanceId;
        if (ia > ib) (ia, ib) = (ib, ia);
        return ((long)ia << 32) | (uint)ib;
    }

    /// <summary>Contact pairs made up front, so that new contacts in play (a long train meeting a wagon, ore landing) take records from the pool instead of allocating.</summary>
    public const int WarmContactPairs = 256;

    private void WarmContactPool()
    {
        _pairs.EnsureCapacity(WarmContactPairs);
        _events.Capacity = Math.Max(_events.Capacity, 2 * WarmContactPairs);
        _staleKeys.Capacity = Math.Max(_staleKeys.Capacity, WarmContactPairs);
        _toRelease.Capacity = Math.Max(_toRelease.Capacity, WarmContactPairs);
        for (int i = 0; i < WarmContactPairs; i++) _pairPool.Push(new ContactPair());
    }

    private ContactPair MarkPair(Collider a, Collider b, bool isTrigger)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = PairKey(a, b);
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.Stamp == _stamp) return pair;
            pair.Stamp = _stamp;
            pair.Count = 0;
            pair.BodyA = a.AttachedRigidbody;
            pair.BodyB = b.AttachedRigidbody;
            _events.Add(new ContactEvent(pair, ContactPhase.Stay));
            return pair;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.Key = key;
        pair.A = a; pair.B = b;
        pair.BodyA = a.AttachedRigidbody;
        pair.BodyB = b.AttachedRigidbody;
        pair.IsTrigger = isTrigger;
        pair.Stamp = _stamp;
        pair.Removed = false;
        pair.Count = 0;
        pair.RelativeVelocity = Vector3.Zero;
        _pairs.Add(key, pair);
        _events.Add(new ContactEvent(pair, ContactPhase.Enter));
        return pair;
    }

    /// <summary>
    /// Ends every contact of <paramref name="c"/> (it is being disabled, deactivated, destroyed or changed into or out
    /// of a trigger): exits go out at once, or right after the callback that caused them when inside a delivery.
    /// </summary>
    internal void EndContacts(Collider c)
    {
        if (_pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var kv in _pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) _staleKeys.Add(kv.Key);
        if (_staleKeys.Count == 0) return;
        for (int i = 0; i < _staleKeys.Count; i++)
        {
            var pair = _pairs[_staleKeys[i]];
            _pairs.Remove(_staleKeys[i]);
            pair.Removed = true;
            pair.Count = 0;
            _queuedExits.Add(pair);
        }
        _staleKeys.Clear();
        if (_delivering) return;
        _delivering = true;
        try { DrainQueuedExits(); }
        finally
        {
            _delivering = false;
            ReleasePairs();
        }
    }

    private void DrainQueuedExits()
    {
        for (int i = 0; i < _queuedExits.Count; i++)
        {
            var pair = _queuedExits[i];
            _toRelease.Add(pair);
            Deliver(pair, ContactPhase.Exit);
        }
        _queuedExits.Clear();
    }

    private void ReleasePairs()
    {
        for (int i = 0; i < _toRelease.Count; i++)
        {
            var p = _toRelease[i];
            p.A = null!; p.B = null!; p.BodyA = null; p.BodyB = null;
            _pairPool.Push(p);
        }
        _toRelease.Clear();
    }

    // ---- delivery
    private void Deliver(ContactPair pair, ContactPhase phase)
    {
        if (pair.IsTrigger)
        {
            var kind = phase switch
            {
                ContactPhase.Enter => ContactHandlerTypes.Kind.TriggerEnter,
                ContactPhase.Stay => ContactHandlerTypes.Kind.TriggerStay,
                _ => ContactHandlerTypes.Kind.TriggerExit,
            };
            SendTrigger(pair.A, pair.BodyA, pair.B, kind);
            SendTrigger(pair.B, pair.BodyB, pair.A, kind);
        }
        else
        {
            var kind = phase switch
            {
                ContactPhase.Enter => ContactHandlerTypes.Kind.CollisionEnter,
                ContactPhase.Stay => ContactHandlerTypes.Kind.CollisionStay,
                _ => ContactHandlerTypes.Kind.CollisionExit,
            };
            // Most solid pairs (the ground under carts and ore) have no listener on either side: their record is
            // not filled for nobody.
            if (Listens(pair.A, pair.BodyA, kind))
            {
                FillCollision(pair, forA: true);
                SendCollision(pair.A, pair.BodyA, kind);
            }
            if (Listens(pair.B, pair.BodyB, kind))
            {
                FillCollision(pair, forA: false);
                SendCollision(pair.B, pair.BodyB, kind);
            }
        }
    }

    private void FillCollision(ContactPair pair, bool forA)
    {
        var self = forA ? pair.A : pair.B;
        var other = forA ? pair.B : pair.A;
        _collision.Reset(self, other, forA ? pair.BodyB : pair.BodyA, forA ? pair.RelativeVelocity : -pair.RelativeVelocity);
        float sign = forA ? 1f : -1f;
        for (int i = 0; i < pair.Count; i++)
            _collision.Add(new ContactPoint(pair.Points[i], pair.Normals[i] * sign, pair.Separations[i], pair.Impulses[i], self, other));
    }

    // The body comes from the contact record and is tested by reference: a body torn down mid-contact still
    // gets its exit delivered to its object (SendTo skips objects that are gone).
    private void SendTrigger(Collider self, Rigidbody? body, Collider other, ContactHandlerTypes.Kind kind) => Send(self, body, other, kind);

    private void SendCollision(Collider self, Rigidbody? body, ContactHandlerTypes.Kind kind) => Send(self, body, null, kind);

    private void Send(Collider self, Rigidbody? body, Collider? other, ContactHandlerTypes.Kind kind)
    {
        var go = self.GameObject;
        SendTo(go, other, kind);
        if ((object?)body is not null && !ReferenceEquals(body.GameObject, go)) SendTo(body.GameObject, other, kind);
    }

    /// <summary>Whether a delivery of <paramref name="kind"/> to this collider's side would reach any component.</summary>
    private static bool Listens(Collider self, Rigidbody? body, ContactHandlerTypes.Kind kind)
    {
        var go = self.GameObject;
        if (HasHandler(go, kind)) return true;
        return (object?)body is not null && !ReferenceEquals(body.GameObject, go) && HasHandler(body.GameObject, kind);
    }

    private static bool HasHandler(GameObject go, ContactHandlerTypes.Kind kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        for (int i = 1; i < go.ComponentCount; i++)
        {
            var comp = go.ComponentAtIndex(i);
            if (ContactHandlerTypes.Handles(comp, kind) && !comp.IsDestroyed && comp.Enabled) return true;
        }
        return false;
    }

    /// <summary>Calls the handlers of one kind on the enabled components of <paramref name="go"/>; trigger kinds pass
    /// <paramref name="other"/>, collision kinds the filled-in collision record, a joint break its <paramref name="force"/>.</summary>
    private void SendTo(GameObject go, Collider? other, ContactHandlerTypes.Kind kind, float force = 0f)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        for (int i = 1; i < go.ComponentCount; i++)
        {
            var comp = go.ComponentAtIndex(i);
            if (!ContactHandlerTypes.Handles(comp, kind) || comp.IsDestroyed || !comp.Enabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactHandlerTypes.Kind.TriggerEnter: ((ITriggerEnterHandler)comp).OnTriggerEnter(other!); break;
                    case ContactHandlerTypes.Kind.TriggerStay: ((ITriggerStayHandler)comp).OnTriggerStay(other!); break;
                    case ContactHandlerTypes.Kind.TriggerExit: ((ITriggerExitHandler)comp).OnTriggerExit(other!); break;
                    case ContactHandlerTypes.Kind.CollisionEnter: ((ICollisionEnterHandler)comp).OnCollisionEnter(_collision); break;
                    case ContactHandlerTypes.Kind.CollisionStay: ((ICollisionStayHandler)comp).OnCollisionStay(_collision); break;
                    case ContactHandlerTypes.Kind.CollisionExit: ((ICollisionExitHandler)comp).OnCollisionExit(_collision); break;
                    case ContactHandlerTypes.Kind.JointBreak: ((IJointBreakHandler)comp).OnJointBreak(force); break;
                }
            }
            catch (Exception e) when (!_engine.RethrowExceptions)
            {
                Log.Exception($"{kind} of {comp.GetType().Name} on '{go.Name}'", e);
            }
        }
    }

    private void SendJointBreak(HingeJoint joint, float force)
    {
        SendTo(joint.GameObject, null, ContactHandlerTypes.Kind.JointBreak, force);
        // A broken joint is gone for good, like the engine's own breakable joints.
        EngineObject.Destroy(joint);
    }
}
