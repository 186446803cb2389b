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
        if (Body(nameof(ShortPush)) is { } rb) rb.AddForce(shortPush * rb.Mass);
    }

    public void ShortRelativePush()
    {
        if (Body(nameof(ShortRelativePush)) is { } rb) rb.AddRelativeForce(shortRelativePush * rb.Mass);
    }

    public void PushOppositeWay(float strength)
    {
        if (Body(nameof(PushOppositeWay)) is { } rb) rb.AddForce(-Transform.Forward * rb.Mass * strength);
    }

    public void RelativeContiniousPush(float time)
    {
        if (Body(nameof(RelativeContiniousPush)) is null) return;
        StartRoutine(Pushing(time));
    }

    private IEnumerator Pushing(float time)
    {
        float remaining = time;
        while (remaining > 0f)
        {
            var rb = Body(nameof(RelativeContiniousPush));
            if (rb is null) yield break;
            rb.AddRelativeForce(relativeContiniousPush * rb.Mass);
            remaining -= Time.DeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private Rigidbody? Body(string operation)
    {
        if (_rigidbody) return _rigidbody;
        Log.Error($"Push on '{Name}': {operation} needs a rigid body on the object");
        return null;
    }
}
