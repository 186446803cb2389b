/// <summary>
/// Damage stages of a breakable part: maps the part's remaining health (a fraction) to the event of the deepest stage
/// reached, raises <see cref="destroyStageId"/>'s event when the part's joint breaks, and removes the part's object
/// <see cref="delayBeforeDestroy"/> seconds after <see cref="Destroy"/>. The part keeps no stage of its own: stages are
/// events, and scene data decides what each one does (free the hinge, drop the part, change its look).
/// </summary>
public class DestroyablePart : Component, IJointBreakHandler
{
    /// <summary>Index 0: intact; index i + 1: health fell to <see cref="stages"/>[i] or below.</summary>
    public InspectorEvent[] onStage = Array.Empty<InspectorEvent>();
    /// <summary>Health-fraction thresholds, descending (for example 0.6, 0.3).</summary>
    public float[] stages = Array.Empty<float>();
    /// <summary>Shown to authors only; the joint itself is handled by <see cref="HingeJointDisabler"/>.</summary>
    public bool isActiveJoint;
    private JointLimits _defaultJointLimits;
    private HingeJoint? _hingeJoint;
    public float delayBeforeDestroy = 5f;
    public int destroyStageId = 2;

    /// <summary>The hinge limits found on creation (kept for authors; not used).</summary>
    public JointLimits DefaultJointLimits => _defaultJointLimits;

    protected override void Awake()
    {
        _hingeJoint = GetComponent<HingeJoint>();
        if (_hingeJoint.IsAlive()) _defaultJointLimits = _hingeJoint.Limits;
    }

    /// <summary>Raises the stage of the deepest threshold at or above <paramref name="relativeHp"/>; nothing when none is.</summary>
    public void OnChangeTargetHpRelative(float relativeHp)
    {
        for (int i = stages.Length - 1; i >= 0; i--)
        {
            if (!(stages[i] >= relativeHp)) continue;
            CallStageEvent(i + 1);
            return;
        }
    }

    public void StageLogic(int value) => CallStageEvent(value);

    /// <summary>Raises <see cref="onStage"/>[<paramref name="id"/>]; an index outside the array raises nothing.</summary>
    public void CallStageEvent(int id)
    {
        if (id < 0 || id >= onStage.Length) return;
        onStage[id]?.Invoke();
    }

    /// <summary>New thresholds for authors: the first anywhere in [0, 1], the second below it.</summary>
    public void RandomizeStages()
    {
        if (stages.Length == 0) return;
        stages[0] = GameRandom.Range(0f, 1f);
        if (stages.Length > 1) stages[1] = GameRandom.Range(0f, stages[0]);
    }

    /// <summary>Removes the part's object <see cref="delayBeforeDestroy"/> seconds from now.</summary>
    public void Destroy() => EngineObject.Destroy(GameObject, delayBeforeDestroy);

    /// <summary>Changes nothing: the part's joint is <see cref="HingeJointDisabler"/>'s.</summary>
    public void SetActiveJoint(bool value) { }

    /// <summary>Changes nothing: the part's joint is <see cref="HingeJointDisabler"/>'s.</summary>
    public void ActivateJoint() { }

    public void OnJointBreak(float breakForce) => CallStageEvent(destroyStageId);
}
