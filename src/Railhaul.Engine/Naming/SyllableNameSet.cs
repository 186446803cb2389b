namespace Railhaul.Engine.Naming;

/// <summary>One syllable set of a <see cref="SyllableNameSet"/>: its key and its syllables.</summary>
[Serializable]
public sealed class SyllableSet
{
    public string key = "";
    public List<string> syllables = new();
}

/// <summary>A name data set written entirely as data: its syllable sets and rules are the asset's fields.</summary>
public sealed class SyllableNameSet : NameDataSet
{
    public List<SyllableSet> sets = new();
    public List<string> rules = new();

    public override IReadOnlyList<string>? Syllables(string key)
    {
        foreach (var set in sets)
            if (set is not null && set.key == key) return set.syllables;
        return null;
    }

    public override IReadOnlyList<string> NameRules => rules;
}
