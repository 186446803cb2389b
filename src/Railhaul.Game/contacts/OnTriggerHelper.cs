/// <summary>
/// Turns other colliders entering, staying in (every physics step) and leaving this object's trigger into inspector
/// events, by ordered tag rules: the first matching rule of the phase raises its event with the touching object.
/// </summary>
public class OnTriggerHelper : DisableableBehaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    [Saved] private List<PairGameTagInspectorEvent> _onTriggerEnter = new();
    [Saved] private List<PairGameTagInspectorEvent> _onTriggerStay = new();
    [Saved] private List<PairGameTagInspectorEvent> _onTriggerExit = new();
    public bool useMediator = true;
    public bool useTagCheck = true;

    public List<PairGameTagInspectorEvent> OnEnterRules => _onTriggerEnter;
    public List<PairGameTagInspectorEvent> OnStayRules => _onTriggerStay;
    public List<PairGameTagInspectorEvent> OnExitRules => _onTriggerExit;

    public void OnTriggerEnter(Collider other)
    {
        if (_onTriggerEnter.Count > 0) RaiseEvents(other, PhysicInteractionType.Enter);
    }

    public void OnTriggerStay(Collider other)
    {
        if (_onTriggerStay.Count > 0) RaiseEvents(other, PhysicInteractionType.Stay);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_onTriggerExit.Count > 0) RaiseEvents(other, PhysicInteractionType.Exit);
    }

    /// <summary>Runs the rules of <paramref name="phase"/> for the object of <paramref name="other"/>.</summary>
    public void RaiseEvents(Collider other, PhysicInteractionType phase)
    {
        if (!isActive || ReferenceEquals(other, null)) return;
        var rules = phase switch
        {
            PhysicInteractionType.Enter => _onTriggerEnter,
            PhysicInteractionType.Stay => _onTriggerStay,
            _ => _onTriggerExit,
        };
        var touching = other.GameObject;
        if (useTagCheck)
        {
            int i = ContactRules.FindDirect(rules, touching, allowAllTags: true);
            if (i >= 0)
            {
                var ev = rules[i].inspectorEvent;
                if (ev is not null) ev.Invoke(touching);
                return;
            }
        }
        if (!useMediator) return;
        var owner = ContactRules.MediatorOwner(touching);
        if (owner == null) return;
        int m = ContactRules.FindByOwner(rules, owner);
        if (m < 0) return;
        var rule = rules[m];
        if (rule.inspectorEvent is not null) rule.inspectorEvent.Invoke(rule.toSendMediatorInsteadColliderGameObject ? owner : touching);
    }
}
