/// <summary>
/// The pieces of one breakable part in one place, for authors and tools: its body, hinge and damage stages, the
/// commands its stages call (move to the root, remove, change layer) and the listener that feeds it. No behaviour.
/// </summary>
public class MakeDestroyable : Component
{
    public Rigidbody? rb;
    public HingeJoint? hinge;
    public DestroyablePart? destroyablePart;
    public Core.MoveToRoot? moveToRoot;
    public Core.DestroyObject? destroyObject;
    public FloatGameEventsListener? floatGameEventsListener;
    public HingeJointDisabler? hingeJointDisabler;
    /// <summary>The body the part hangs on; filled by <see cref="HingeToParentBody"/> when the part is worn.</summary>
    public Rigidbody? parentRb;
    public MeshCollider? meshCollider;
    public SetLayer? setLayer;
    public string layer = "PlayerCarParts";
}
