/// <summary>
/// Hangs this part's hinge on the nearest rigid body above it in the hierarchy, found when the part wakes and again
/// before its first frame (a vehicle model is authored on its own and only meets the rig's body once it is worn).
/// Without such a body the hinge holds the part to the world, as an empty connected body does. Also fills
/// <see cref="MakeDestroyable.parentRb"/> on the same object.
/// </summary>
public class HingeToParentBody : Component
{
    protected override void Awake() => Connect();

    protected override void Start() => Connect();

    private void Connect()
    {
        var hinge = GetComponent<HingeJoint>();
        if (!hinge.IsAlive()) return;
        var parent = Transform.Parent;
        var body = parent.IsAlive() ? parent.GameObject.GetComponentInParent<Rigidbody>(true) : null;
        if (!ReferenceEquals(hinge.ConnectedBody, body)) hinge.ConnectedBody = body;
        var holder = GetComponent<MakeDestroyable>();
        if (holder.IsAlive()) holder.parentRb = body;
    }
}
