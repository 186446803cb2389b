using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Naming;

/// <summary>
/// What a <see cref="RandomNameGenerator"/> makes names from: syllable sets under text keys and the rules that
/// combine them (the rule syntax is described on <see cref="NameRule"/>). A data set is a data asset, so scene data
/// points a generator at one by resource path.
/// </summary>
public abstract class NameDataSet : DataAsset
{
    /// <summary>The syllables stored under <paramref name="key"/>; null when the set has no such key.</summary>
    public abstract IReadOnlyList<string>? Syllables(string key);

    /// <summary>The rules, one of which is drawn for every name.</summary>
    public abstract IReadOnlyList<string> NameRules { get; }
}
