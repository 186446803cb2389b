/*
 * Supplies the physics tests with ground, bodies, a car and trigger zones, and with a component
 * that logs contact callbacks. The builders take no world, so a test makes its TestWorld first,
 * builds the scene, then advances it with Steps. Each builder returns the part that tests go on to
 * adjust or check, such as the body or the collider. A ContactLog hears only about the object it
 * is added to, and tests read its fields after stepping.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes; one physics step per frame.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per step; step counts in the tests rest on it, for example 150 steps for 3 s.
    /// </summary>
    public const float Step = 0.02f;

    public static void Steps(this TestWorld w, int n) => w.Frames(n, Step);

    /// <summary>
    /// The parameter y is the height of the top face: the slab is 1 m thick and centred half a
    /// metre lower, so y = -100 puts its centre at -100.5.
    /// </summary>
    public static GameObject Ground(float y = 0f, float size = 200f)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>
    /// A default argument must be a compile-time constant, which a unit vector is not, so null
    /// stands for a 1 m cube.
    /// </summary>
    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>An 800 kg box car on four sprung wheels, just above the ground at the origin.</summary>
    public static (Rigidbody Car, WheelCollider[] Wheels) Car()
    {
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 0.9f, 0f);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 3.6f);
        var wheels = new WheelCollider[4];
        // Tests rely on this order: the two front mounts (+Z) come first, so wheels[..2] is the
        // front pair, and within each pair -X comes before +X.
        var mounts = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = mounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.35f;
            wc.SuspensionDistance = 0.4f;
            wc.Spring = 30000f;
            wc.Damper = 2500f;
            wheels[i] = wc;
        }
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 800f;
        // The centre of mass sits 0.3 m below the wheel mounts, just under the box's lower face at
        // -0.25, which makes the car hard to tip over.
        rb.CenterOfMass = new Vector3(0f, -0.3f, 0f);
        return (rb, wheels);
    }

    /// <summary>
    /// Has no Rigidbody, so the zone stays where it is put.
    /// </summary>
    public static BoxCollider Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }
}

/// <summary>Records every contact callback it receives, in order, as text.</summary>
internal sealed class ContactLog : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, IJointBreakHandler
{
    /// <summary>
    /// An entry is the kind of callback, a space and the other object's name; a joint break has no
    /// name.
    /// </summary>
    public readonly List<string> Entries = new();
    public readonly List<ContactPoint> EnterContacts = new();
    public Vector3 EnterRelativeVelocity;
    public GameObject? LastTouching;
    /// <summary>
    /// Stays at -1 until a joint breaks.
    /// </summary>
    public float BreakForce = -1f;

    /// <summary>
    /// Matches by prefix, so "CollisionEnter" counts them all, while "CollisionEnter Box" also
    /// counts an object called "Box1".
    /// </summary>
    public int Count(string prefix) => Entries.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnTriggerEnter(Collider other) => Entries.Add("TriggerEnter " + other.GameObject.Name);
    public void OnTriggerStay(Collider other) => Entries.Add("TriggerStay " + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Entries.Add("TriggerExit " + other.GameObject.Name);

    /// <summary>
    /// The velocity and the touched object are overwritten by each new contact, so they describe
    /// the latest one to begin.
    /// </summary>
    public void OnCollisionEnter(Collision c)
    {
        Entries.Add("CollisionEnter " + c.GameObject.Name);
        c.GetContacts(EnterContacts);
        EnterRelativeVelocity = c.RelativeVelocity;
        LastTouching = c.GameObject;
    }

    public void OnCollisionStay(Collision c) => Entries.Add("CollisionStay " + c.GameObject.Name);
    public void OnCollisionExit(Collision c) => Entries.Add("CollisionExit " + c.GameObject.Name);
    public void OnJointBreak(float breakForce) { Entries.Add("JointBreak"); BreakForce = breakForce; }
}
