/// <summary>Frees or locks every breakable hinge part below it at once.</summary>
public class SetActiveAllChildHingeJoints : Component
{
    public HingeJointDisabler[] hingeJointDisablers = Array.Empty<HingeJointDisabler>();

    protected override void Start() => hingeJointDisablers = GetComponentsInChildren<HingeJointDisabler>();

    public void SetActiveAll(bool value)
    {
        foreach (var d in hingeJointDisablers)
            if (d) d.SetActiveJoint(value);
    }
}
