using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Bench;

/// <summary>
/// Drives its body round the middle of the floor on a ring of its own every physics step while <see cref="Driven"/>,
/// so that a crowd of them keeps moving, meeting and crossing triggers (the physics bench and its allocation test).
/// </summary>
internal sealed class CrowdHerder : Component
{
    public float Ring = 10f;
    public bool Driven = true;
    private Rigidbody? _rb;

    protected internal override void Start() => _rb = GetComponent<Rigidbody>();

    protected internal override void FixedUpdate()
    {
        if (!Driven || _rb is null) return;
        var p = _rb.Position;
        var flat = new Vector3(p.X, 0f, p.Z);
        float r = flat.Length();
        if (r < 1e-3f) { _rb.AddForce(Vector3.UnitX, ForceMode.Acceleration); return; }
        var outward = flat / r;
        var along = new Vector3(-outward.Z, 0f, outward.X);
        float speed = Vector3.Dot(_rb.Velocity, along);
        _rb.AddForce(along * (4f - speed) * 2f + outward * (Ring - r) * 3f, ForceMode.Acceleration);
    }
}

/// <summary>Counts every contact callback it gets (per thread: tests run beside each other).</summary>
internal sealed class ContactCounter : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    [ThreadStatic] public static long Calls;
    public void OnTriggerEnter(Collider other) => Calls++;
    public void OnTriggerStay(Collider other) => Calls++;
    public void OnTriggerExit(Collider other) => Calls++;
    public void OnCollisionEnter(Collision collision) => Calls++;
    public void OnCollisionStay(Collision collision) => Calls++;
    public void OnCollisionExit(Collision collision) => Calls++;
}
