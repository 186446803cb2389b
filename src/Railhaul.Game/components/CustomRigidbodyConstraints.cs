/// <summary>
/// Switches the position locks of the object's rigid body axis by axis, leaving its other constraints as they are.
/// The fields as scene data gives them are not applied on their own; only the property setters change the body.
/// </summary>
public class CustomRigidbodyConstraints : Component
{
    public bool _freezeX;
    public bool _freezeY;
    public bool _freezeZ;
    private Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public bool FreezeX { get => _freezeX; set { _freezeX = value; Apply(RigidbodyConstraints.FreezePositionX, value); } }
    public bool FreezeY { get => _freezeY; set { _freezeY = value; Apply(RigidbodyConstraints.FreezePositionY, value); } }
    public bool FreezeZ { get => _freezeZ; set { _freezeZ = value; Apply(RigidbodyConstraints.FreezePositionZ, value); } }

    private void Apply(RigidbodyConstraints lockFlag, bool on)
    {
        if (!_rigidbody.IsAlive())
        {
            Log.Error($"CustomRigidbodyConstraints on '{Name}' needs a rigid body on the object");
            return;
        }
        _rigidbody.Constraints = on ? _rigidbody.Constraints | lockFlag : _rigidbody.Constraints & ~lockFlag;
    }
}
