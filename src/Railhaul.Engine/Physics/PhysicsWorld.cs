using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>
/// The physics of one engine world, over a Jitter2 world. Created on first use by <see cref="Of"/>, registered as the
/// world's service and run at <see cref="SystemPhase.PhysicsWorld"/>, so it steps once per physics step with the
/// step's length (the engine's fixed step, which follows the simulation speed when the game sets it). Each step:
/// transforms changed by game code are pushed to bodies, kinematic moves and pending forces are applied, wheels are
/// solved, the Jitter world steps (single-threaded unless <see cref="MultiThreaded"/>), body poses are copied to
/// transforms, joints that broke are removed, and trigger and collision contacts are delivered. Disposed with the
/// engine host.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>Most contact points a collision reports for one pair of colliders.</summary>
    public const int MaxContactsPerPair = 8;

    private readonly Jitter2.World _world;
    private readonly Hosting.World _engine;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly Dictionary<ulong, ColliderShape> _shapeById = new();
    private readonly List<ShapePart> _parts = new();
    private readonly uint[] _ignoreLayers = new uint[Layers.Count];
    private bool _disposed;
    private float _lastDt = 0.02f;

    private PhysicsWorld(Hosting.World engine)
    {
        _engine = engine;
        _world = new Jitter2.World { Gravity = new JVector(0f, -9.81f, 0f) };
        _world.NarrowPhaseFilter = new ContactFilter(this);
        _world.BroadPhaseFilter = new PairFilter(this);
        InitQueries();
        WarmContactPool();
        WarmJitterWorld();
        ShrinkPairTable();
    }

    /// <summary>The physics world of <paramref name="world"/>, created and plugged into its frame on first use.</summary>
    public static PhysicsWorld Of(Hosting.World world)
    {
        var existing = world.GetService<PhysicsWorld>();
        if (existing is not null) return existing;
        var made = new PhysicsWorld(world);
        world.SetService(made);
        world.AddSystem(SystemPhase.PhysicsWorld, made);
        return made;
    }

    /// <summary>The physics world of the current engine world.</summary>
    public static PhysicsWorld Current => Of(Hosting.World.Current);

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Substeps per physics step (more: stiffer joints and limits, more cost). Default 1.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver iterations (velocity, position). Default (6, 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Step on worker threads. Off by default: results are reproducible, and threads cost more than they save when little moves.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Number of physics steps taken.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>The <paramref name="index"/>-th body in the world, in the order they entered it.</summary>
    internal Rigidbody BodyAt(int index) => _bodies[index];

    public int ColliderCount => _colliders.Count;

    public bool IsDisposed => _disposed;

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other and ignore each other's triggers (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignoreLayers[a] |= 1u << b; _ignoreLayers[b] |= 1u << a; }
        else { _ignoreLayers[a] &= ~(1u << b); _ignoreLayers[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_ignoreLayers[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31");
    }

    internal bool LayersCollide(int a, int b) => (uint)a >= Layers.Count || (uint)b >= Layers.Count || (_ignoreLayers[a] & (1u << b)) == 0;

    // ---- registration of bodies
    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var t = rb.Transform;
        rb.PhysicsWorld = this;
        // Content sets the mass field directly, past the property's check; Jitter throws on it.
        var problem = PoseProblem(t) ?? (rb.Mass > 0f && float.IsFinite(rb.Mass) ? null : $"mass {rb.Mass.ToString(CultureInfo.InvariantCulture)} (must be positive and finite)");
        if (problem is not null)
        {
            Refuse(rb, problem);
            // Its colliders already in the world as static ones go out with it.
            RebuildCollidersOf(rb);
            return;
        }
        var rot = t.Rotation;
        var body = TakeSpareBody(rb);
        if (body is null)
        {
            body = _world.CreateRigidBody();
            WarmBody(body, moving: true);
        }
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, rot);
        body.Orientation = rot;
        body.Tag = rb;
        rb.Body = body;
        rb.PhysicsWorld = this;
        rb.SyncedVersion = t.Version;
        rb.DampingDt = -1f;
        ApplyMotionType(rb);
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        var v = rb.TakeInitialVelocity(out var w);
        if (!rb.IsKinematic) { body.Velocity = v; body.AngularVelocity = w; }
        _bodies.Add(rb);

        // Colliders already in the world under this object now belong to this body.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.AttachedRigidbody, rb) || !c.Transform.IsChildOf(t)) continue;
            if (!ReferenceEquals(FindBodyFor(c), rb)) continue;
            DetachShapes(c);
            AttachShapes(c, rb);
        }
        UpdateMass(rb);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Reattach();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        // The colliders it kept out stay out until they are enabled again themselves: trying them again here would
        // log them afresh while their object is being switched off.
        _refused.Remove(rb);
        DropBody(rb, park: !IsGoingAway(rb));
    }

    /// <summary>Builds again the colliders whose nearest rigid body is <paramref name="rb"/> (which refuses them while it is left out).</summary>
    private void RebuildCollidersOf(Rigidbody rb)
    {
        var list = _scratchColliders;
        list.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Transform.IsChildOf(rb.Transform) && ReferenceEquals(NearestRigidbody(_colliders[i]), rb)) list.Add(_colliders[i]);
        for (int i = 0; i < list.Count; i++) RebuildCollider(list[i], endContacts: true);
        list.Clear();
    }

    /// <summary>The rigid body on the collider's object or its parents that it belongs to, in the world or not.</summary>
    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !IsGoingAway(rb)) return rb;
        }
        return null;
    }

    /// <summary>Takes a body out of the Jitter world for good (until its component is enabled again): its pose cannot be simulated.</summary>
    private void TakeOut(Rigidbody rb, string problem)
    {
        Refuse(rb, problem);
        DropBody(rb);
    }

    private void DropBody(Rigidbody rb, bool park = false)
    {
        var body = rb.Body;
        if (body is null) return;
        if (_disposed) { rb.Body = null; return; }
        var colliders = _scratchColliders;
        colliders.Clear();
        colliders.AddRange(rb.Colliders);
        for (int i = 0; i < colliders.Count; i++) EndContacts(colliders[i]);
        rb.KeepVelocity(body.Velocity, body.AngularVelocity);
        for (int i = 0; i < colliders.Count; i++)
        {
            // A collider switched off with its body keeps its shapes for when both come back.
            var c = colliders[i];
            DetachShapes(c, keep: park && !c.IsActiveAndEnabled && !IsGoingAway(c));
        }
        rb.Body = null;
        _bodies.Remove(rb);
        if (park)
        {
            // Its joints go before the body is parked: Jitter keeps a parked body's constraints.
            RemoveJointsOf(rb);
            Park(rb, body);
        }
        else
        {
            _world.Remove(body);
            RemoveJointsOf(rb);
        }
        // Colliders that stay (the rigid body alone went away) become static or join a parent body.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Registered && c.IsActiveAndEnabled && !IsGoingAway(c)) AttachShapes(c, FindBodyFor(c));
            else if (c.Registered) Unregister(c);
        }
        colliders.Clear();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Reattach();
    }

    private readonly List<Collider> _scratchColliders = new();

    internal static bool IsGoingAway(Component c) => (c.State & ComponentState.Destroying) != 0;

    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.Body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            // A kinematic body moves only when told to; Jitter would carry on with the velocity it had.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.KinematicDriven = false;
        }
        else UpdateMass(rb);
        // Non-convex meshes depend on the host's motion type.
        for (int i = 0; i < rb.Colliders.Count; i++)
            if (rb.Colliders[i] is MeshCollider { Convex: false } m) RebuildCollider(m, endContacts: false);
        body.SetActivationState(true);
    }

    internal void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        if (PoseProblem(t) is { } problem)
        {
            TakeOut(rb, problem);
            return;
        }
        var list = _scratchColliders;
        list.Clear();
        list.AddRange(rb.Colliders);
        foreach (var c in list) DetachShapes(c);
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        foreach (var c in list) AttachShapes(c, rb);
        list.Clear();
        UpdateMass(rb);
        body.SetActivationState(true);
    }

    /// <summary>Moves the body to its transform; false when that pose cannot be simulated and the body was taken out.</summary>
    internal bool Teleport(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        if (PoseProblem(t) is { } problem)
        {
            TakeOut(rb, problem);
            return false;
        }
        var rot = t.Rotation;
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, rot);
        body.Orientation = rot;
        rb.SyncedVersion = t.Version;
        body.SetActivationState(true);
        RebuildRescaled(rb.Colliders);
        return true;
    }

    /// <summary>Colliders whose object's scale changed since their shapes were built get new shapes.</summary>
    private void RebuildRescaled(List<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Transform.LossyScale == c.BuiltScale) continue;
            RebuildCollider(c, endContacts: false);
            i = -1; // the list was rebuilt; start again (each collider is rescaled once)
        }
    }

    /// <summary>Sets mass and inertia from the solid shapes (triggers weigh nothing), scaled to the body's mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null || rb.IsKinematic) return;
        var sum = JSymmetricMatrix.Zero;
        float total = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger) continue;
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                c.Shapes[s].CalculateMassInertia(out var inertia, out _, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += inertia;
                total += m;
            }
        }
        float mass = rb.Mass;
        JSymmetricMatrix result;
        if (total > 1e-9f && sum.Determinant() > 1e-18f) result = sum * (mass / total);
        else
        {
            float k = 0.1f * mass; // a sphere of radius 0.5
            result = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        }
        body.SetMassInertia(result, mass, false);
        body.SetActivationState(true);
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- registration of colliders
    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Registered) return;
        c.Registered = true;
        c.PhysicsWorld = this;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        var rb = FindBodyFor(c);
        if (rb == null && AwaitsItsBody(c)) return;
        AttachShapes(c, rb);
    }

    /// <summary>
    /// A collider switched back on before its body (the body comes later in the same switching on) waits for it,
    /// without shapes: the body takes it up with the shapes it kept, instead of it being built static first.
    /// </summary>
    private bool AwaitsItsBody(Collider c)
    {
        if (!c.SpareOnBody || c.SpareShapes.Count == 0) return false;
        var coming = NearestRigidbody(c);
        return coming != null && coming.Body is null && coming.IsActiveAndEnabled && !_refused.Contains(coming);
    }

    internal void RemoveCollider(Collider c)
    {
        _refused.Remove(c);
        if (!c.Registered) return;
        if (!_disposed) EndContacts(c);
        DetachShapes(c, keep: !IsGoingAway(c));
        Unregister(c);
    }

    private void Unregister(Collider c)
    {
        c.Registered = false;
        _colliders.Remove(c);
        _triggers.Remove(c); // also when it stopped being a trigger since it was listed
    }

    internal void RebuildCollider(Collider c, bool endContacts)
    {
        if (_disposed) return;
        if (endContacts) EndContacts(c);
        var rb = c.AttachedRigidbody;
        DetachShapes(c);
        _triggers.Remove(c);
        if (c.IsTrigger) _triggers.Add(c);
        AttachShapes(c, rb != null && rb.Body is not null ? rb : FindBodyFor(c));
    }

    /// <summary>The nearest rigid body in the world on the collider's object or its parents.</summary>
    private static Rigidbody? FindBodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body is not null && !IsGoingAway(rb)) return rb;
        }
        return null;
    }

    private void AttachShapes(Collider c, Rigidbody? rb)
    {
        if (_disposed) return;
        var t = c.Transform;
        _parts.Clear();
        // Set before the parts are built: a mesh collider builds a hull or triangles depending on its host.
        c.AttachedRigidbody = rb;
        c.BuiltScale = t.LossyScale;
        bool reuse = SparesFit(c, rb) && PoseProblem(t) is null;
        if (reuse) _parts.AddRange(c.SpareParts);
        else DropSpares(c);
        if (!reuse && BuildProblem(c, t) is { } problem)
        {
            // Registered but without shapes: nothing of it reaches Jitter, and it is not tried again until re-enabled.
            _parts.Clear();
            Refuse(c, problem);
            c.AttachedRigidbody = null;
            c.Host = null;
            c.OwnsHost = false;
            c.SyncedVersion = t.Version;
            return;
        }
        RigidBody host;
        Vector3 basePos;
        Quaternion baseRot;
        if (rb != null)
        {
            host = rb.Body!;
            var bt = rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            baseRot = Quaternion.Normalize(inv * t.Rotation);
            basePos = Vector3.Transform(t.Position - bt.Position, inv) - rb.CenterOfMass;
            c.OwnsHost = false;
            rb.Colliders.Add(c);
        }
        else
        {
            host = StaticHost(c);
            host.Position = t.Position;
            host.Orientation = t.Rotation;
            host.MotionType = MotionType.Static;
            host.Tag = c;
            basePos = Vector3.Zero;
            baseRot = Quaternion.Identity;
            c.OwnsHost = true;
        }
        c.Host = host;
        c.SyncedVersion = t.Version;
        c.MovedStep = StepCount + 1;
        _placedColliders.Add(c);
        c.BuiltParts.Clear();
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            var pos = basePos + Vector3.Transform(p.Position, baseRot);
            var rot = Quaternion.Normalize(baseRot * p.Rotation);
            ColliderShape shape;
            if (reuse)
            {
                shape = c.SpareShapes[i];
                Place(shape, pos, JMatrix.CreateFromQuaternion(rot));
            }
            else shape = new ColliderShape(c, p.Shape, pos, JMatrix.CreateFromQuaternion(rot));
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            c.BuiltParts.Add(p);
            _shapeById[shape.ShapeId] = shape;
        }
        _parts.Clear();
        c.SpareShapes.Clear();
        c.SpareParts.Clear();
        if (rb != null) UpdateMass(rb);
    }

    private void DetachShapes(Collider c, bool keep = false)
    {
        var host = c.Host;
        keep &= host is not null && !_disposed && c.Shapes.Count > 0;
        if (keep) KeepShapes(c);
        if (host is not null && !_disposed)
        {
            if (c.OwnsHost && !keep) _world.Remove(host);
            else
                for (int i = 0; i < c.Shapes.Count; i++)
                    if (host.IsValid) host.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        for (int i = 0; i < c.Shapes.Count; i++) _shapeById.Remove(c.Shapes[i].ShapeId);
        c.Shapes.Clear();
        c.BuiltParts.Clear();
        var rb = c.AttachedRigidbody;
        if (rb != null && !c.OwnsHost)
        {
            rb.Colliders.Remove(c);
            if (!_disposed) UpdateMass(rb);
        }
        c.Host = null;
        c.OwnsHost = false;
        c.AttachedRigidbody = null;
    }

    // ---- poses that cannot be simulated

    /// <summary>Farthest a body or collider may be placed from the origin, per axis: beyond it a float cannot tell metres apart.</summary>
    public const float MaxCoordinate = 1e7f;

    /// <summary>Largest world scale per axis a collider may have: content scales beyond it are mistakes, and overflow Jitter's bounds.</summary>
    public const float MaxScale = 1e5f;

    private readonly HashSet<Component> _refused = new(ReferenceEqualityComparer.Instance);

    /// <summary>Why the world pose or scale of <paramref name="t"/> cannot be simulated, or null.</summary>
    internal static string? PoseProblem(Transform t)
    {
        var p = t.Position;
        if (!IsFinite(p) || MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate)
            return $"position {Text(p)} (beyond ±{MaxCoordinate:0e0} or not finite)";
        var r = t.Rotation;
        if (!(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)) || r.LengthSquared() < 0.5f)
            return $"rotation {Text(new Vector4(r.X, r.Y, r.Z, r.W))} (not a finite unit quaternion)";
        var s = t.LossyScale;
        if (!IsFinite(s) || MathF.Abs(s.X) > MaxScale || MathF.Abs(s.Y) > MaxScale || MathF.Abs(s.Z) > MaxScale)
            return $"scale {Text(s)} (beyond ±{MaxScale:0e0} or not finite)";
        return null;
    }

    /// <summary>Why a collider cannot be placed: its object's pose, or shape values that Jitter refuses. Fills <see cref="_parts"/> otherwise.</summary>
    private string? BuildProblem(Collider c, Transform t)
    {
        if (PoseProblem(t) is { } problem) return problem;
        if (c.AttachedRigidbody == null && _refused.Count > 0)
        {
            var owner = NearestRigidbody(c);
            if (owner != null && _refused.Contains(owner)) return $"a rigid body ('{PathOf(owner.GameObject)}') that is left out";
        }
        try { c.BuildParts(c.BuiltScale, _parts); }
        catch (ArgumentException e) { return $"a shape that cannot be built ({e.Message.Split('\n')[0]})"; }
        for (int i = 0; i < _parts.Count; i++)
            if (!IsFinite(_parts[i].Position)) return $"a shape centre {Text(_parts[i].Position)} that is not finite";
        return null;
    }

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    private static string Text(Vector4 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z}, {v.W})");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Logs a refused body or collider once: not again for the same object or for objects under one already named.</summary>
    private void Refuse(Component c, string problem)
    {
        if (!_refused.Add(c)) return;
        foreach (var other in _refused)
            if (!ReferenceEquals(other, c) && c.Transform.IsChildOf(other.Transform)) return;
        string kind = c is Rigidbody ? "rigid body" : c.GetType().Name;
        Log.Error($"Physics: '{PathOf(c.GameObject)}' in scene '{c.GameObject.Scene.Name}' has {problem}; its {kind} is left out of the physics world");
    }

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>Bodies and colliders left out of the physics world because of their pose, scale or shape.</summary>
    public int RefusedCount => _refused.Count;

    internal Collider? ColliderOfShape(ulong shapeId) => _shapeById.TryGetValue(shapeId, out var s) ? s.Owner : null;

    // ---- wheels and joints register themselves
    internal void AddWheel(WheelCollider w) { if (!_wheels.Contains(w)) _wheels.Add(w); }
    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);
    internal void AddJoint(HingeJoint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void RemoveJoint(HingeJoint j)
    {
        _joints.Remove(j);
        j.DestroyConstraint();
    }

    private void RemoveJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].OnBodyRemoved(rb);
    }

    internal Jitter2.World Jitter => _world;


    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies) rb.Body = null;
        foreach (var c in _colliders) { c.Host = null; c.Shapes.Clear(); c.Registered = false; c.AttachedRigidbody = null; }
        foreach (var j in _joints) j.DropConstraint();
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _shapeById.Clear();
        _placedColliders.Clear();
        _world.Dispose();
        if (ReferenceEquals(_engine.GetService<PhysicsWorld>(), this)) _engine.RemoveSystem(SystemPhase.PhysicsWorld, this);
    }
}
