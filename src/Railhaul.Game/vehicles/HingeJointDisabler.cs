/// <summary>
/// Holds a part on its hinge either locked (rigid at its minimum angle, the joint nearly unbreakable) or free (within
/// its authored limits, breaking at its authored force). When the joint breaks the part moves to <see cref="layer"/>
/// and <see cref="onJointBreak"/> is raised.
/// </summary>
public class HingeJointDisabler : Component, IJointBreakHandler
{
    private const float LockedBreakValue = 100000f;

    public bool defaultState;
    private HingeJoint? hingeJoint;
    public bool isActiveJoint;
    private JointLimits _defaultJointLimits;
    private float defaultBreakForce;
    private float defaultBreakTorque;
    public string layer = "Default";
    private Rigidbody? _rigidbody;
    public InspectorEvent onJointBreak = new();

    protected override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        hingeJoint = GetComponent<HingeJoint>();
        if (!hingeJoint) return;
        var joint = hingeJoint!;
        _defaultJointLimits = joint.Limits;
        defaultBreakForce = joint.BreakForce;
        joint.BreakForce = LockedBreakValue;
        defaultBreakTorque = joint.BreakTorque;
        joint.BreakTorque = LockedBreakValue;
        joint.UseLimits = true;
        SetActiveJoint(defaultState);
    }

    /// <summary>True frees the part (authored limits and break values); false locks it at the recorded minimum angle.</summary>
    public void SetActiveJoint(bool value)
    {
        if (!hingeJoint) return;
        var joint = hingeJoint!;
        isActiveJoint = value;
        if (value)
        {
            joint.Limits = _defaultJointLimits;
            joint.BreakForce = defaultBreakForce;
            joint.BreakTorque = defaultBreakTorque;
            return;
        }
        var current = joint.Limits;
        joint.Limits = new JointLimits(_defaultJointLimits.min, _defaultJointLimits.min)
        {
            bounciness = current.bounciness,
            bounceMinVelocity = current.bounceMinVelocity,
            contactDistance = 0f,
        };
    }

    public void ActivateJoint() => SetActiveJoint(true);

    public void OnJointBreak(float breakForce)
    {
        int l = Layers.NameToLayer(layer);
        if (l >= 0) GameObject.Layer = l;
        else Log.Warning($"HingeJointDisabler on '{Name}': no layer named '{layer}'");
        onJointBreak.Invoke();
    }
}
