/*
 * Every push fetches the body through `Body`, multiplies its vector by the mass and adds the
 * force, doing nothing when there is no usable body. The short pushes add force once per call,
 * while the continuous one repeats it from a routine on fixed updates.
 */
using System.Collections;

/// <summary>Applies preset pushes to its own rigid body when scene data calls it. Each vector is an acceleration (scaled by the mass).</summary>
public class Push : Component
{
    public Vector3 shortPush;
    public Vector3 shortRelativePush;
    public Vector3 relativeContiniousPush;
    private Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void ShortPush()
    {
        var rb = Body(nameof(ShortPush));
        if (rb != null) rb.AddForce(shortPush * rb.Mass);
    }

    public void ShortRelativePush()
    {
        var rb = Body(nameof(ShortRelativePush));
        if (rb != null) rb.AddRelativeForce(shortRelativePush * rb.Mass);
    }

    public void PushOppositeWay(float strength)
    {
        var rb = Body(nameof(PushOppositeWay));
        // `strength` is the acceleration against this object's forward axis; a negative value
        // pushes forward.
        if (rb != null) rb.AddForce(-Transform.Forward * rb.Mass * strength);
    }

    public void RelativeContiniousPush(float time)
    {
        if (Body(nameof(RelativeContiniousPush)) == null) return;
        // Calls are not merged: a second one during a push runs its own routine, and both forces
        // add up.
        StartRoutine(Pushing(time));
    }

    private IEnumerator Pushing(float time)
    {
        float remaining = time;
        // A time of 0 or less pushes nothing. With a delta of 0.02, a time of 0.05 gives three
        // pushes, at 0.05, 0.03 and 0.01 remaining.
        while (remaining > 0f)
        {
            var rb = Body(nameof(RelativeContiniousPush));
            if (rb == null) yield break;
            rb.AddRelativeForce(relativeContiniousPush * rb.Mass);
            remaining -= Time.DeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private Rigidbody? Body(string operation) => PhysicsUse.TryBody(this, _rigidbody, operation, out var rb) ? rb : null;
}
