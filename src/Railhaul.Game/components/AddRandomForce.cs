/// <summary>Pushes its rigid body by a random acceleration between two corners, in world axes.</summary>
public class AddRandomForce : DisableableBehaviour
{
    private Rigidbody? _rigidbody;
    public Vector3 minForce;
    public Vector3 maxForce;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void Push()
    {
        if (!PhysicsUse.TryBody(this, _rigidbody, nameof(Push), out var rb)) return;
        var f = new Vector3(GameRandom.Range(minForce.X, maxForce.X), GameRandom.Range(minForce.Y, maxForce.Y), GameRandom.Range(minForce.Z, maxForce.Z));
        rb.AddForce(f * rb.Mass);
    }
}
