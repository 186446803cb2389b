/// <summary>The rule searches the contact components share.</summary>
internal static class ContactRules
{
    /// <summary>Index of the first rule whose tag matches <paramref name="touching"/> (or that takes any tag, when <paramref name="allowAllTags"/>); -1 if none.</summary>
    public static int FindDirect(List<PairGameTagInspectorEvent> rules, GameObject touching, bool allowAllTags)
    {
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            if (r is null) continue;
            if ((allowAllTags && r.useAllTags) || r.gameTag.Matches(touching)) return i;
        }
        return -1;
    }

    public static int FindDirect(List<PairGameTagPairVector3InspectorEvent> rules, GameObject touching)
    {
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            if (r is null) continue;
            if (r.useAllTags || r.gameTag.Matches(touching)) return i;
        }
        return -1;
    }

    /// <summary>The owner of the touching object's mediator, or null when it has none (or it names nothing).</summary>
    public static GameObject? MediatorOwner(GameObject touching)
    {
        var m = touching.GetComponent<Mediator>();
        if (m == null) return null;
        return m.owner ? m.owner : null;
    }

    public static int FindByOwner(List<PairGameTagInspectorEvent> rules, GameObject owner)
    {
        for (int i = 0; i < rules.Count; i++)
            if (rules[i] is not null && rules[i].gameTag.Matches(owner)) return i;
        return -1;
    }

    public static int FindByOwner(List<PairGameTagPairVector3InspectorEvent> rules, GameObject owner)
    {
        for (int i = 0; i < rules.Count; i++)
            if (rules[i] is not null && rules[i].gameTag.Matches(owner)) return i;
        return -1;
    }
}
