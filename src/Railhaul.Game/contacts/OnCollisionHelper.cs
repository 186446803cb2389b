/// <summary>
/// Turns solid collisions beginning, continuing (every physics step) and ending into inspector events by tag rules.
/// Enter: the first matching rule, with a mediator fallback. Stay: the first rule whose tag matches. Exit: every
/// matching rule, in list order.
/// </summary>
public class OnCollisionHelper : DisableableBehaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    public bool useMediator = true;
    /// <summary>
    /// Switches only the direct test of the enter phase. Stay and exit read neither this flag nor
    /// `useMediator`: they test the touching object's own tag whatever the two are set to.
    /// </summary>
    public bool useTagCheck = true;
    public List<PairGameTagInspectorEvent> onCollisionEnter = new();
    public List<PairGameTagInspectorEvent> onCollisionExit = new();
    public List<PairGameTagInspectorEvent> onCollisionStay = new();

    public void OnCollisionEnter(Collision collision)
    {
        if (!isActive) return;
        var touching = collision.GameObject;
        if (useTagCheck)
        {
            int i = ContactRules.FindDirect(onCollisionEnter, touching, allowAllTags: true);
            if (i >= 0)
            {
                var ev = onCollisionEnter[i].inspectorEvent;
                if (ev is not null) ev.Invoke(touching);
                // A direct match ends the search even when its event is null, so the mediator is
                // tried only if no rule took the touching object itself.
                return;
            }
        }
        if (!useMediator) return;
        var owner = ContactRules.MediatorOwner(touching);
        if (owner == null) return;
        // This search compares `gameTag` alone and ignores `useAllTags`, so with `useTagCheck` off
        // an any-tag rule needs an owner carrying its tag.
        int m = ContactRules.FindByOwner(onCollisionEnter, owner);
        if (m < 0) return;
        var rule = onCollisionEnter[m].inspectorEvent;
        if (rule is not null) rule.Invoke(touching);
    }

    public void OnCollisionStay(Collision collision)
    {
        if (!isActive) return;
        var touching = collision.GameObject;
        // With `allowAllTags` false, a rule marked `useAllTags` still has to match by its
        // `gameTag`.
        int i = ContactRules.FindDirect(onCollisionStay, touching, allowAllTags: false);
        if (i < 0) return;
        var ev = onCollisionStay[i].inspectorEvent;
        if (ev is not null) ev.Invoke(touching);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!isActive) return;
        var touching = collision.GameObject;
        // No stop at the first match: with rules Cart, any tag, Cargo, a leaving Cart raises the
        // first two.
        for (int i = 0; i < onCollisionExit.Count; i++)
        {
            var r = onCollisionExit[i];
            if (r is null || !(r.useAllTags || r.gameTag.Matches(touching))) continue;
            if (r.inspectorEvent is not null) r.inspectorEvent.Invoke(touching);
        }
    }
}
