using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Naming;

/// <summary>
/// Makes random names from a <see cref="NameDataSet"/>: every request draws one of the set's rules and builds a
/// name by it (<see cref="NameRule"/>). Its randomness is the world's seedable one, so a seeded run names the same
/// way every time. Rules are parsed on first use; a rule that does not parse is logged once and never drawn.
/// </summary>
public sealed class RandomNameGenerator : Component
{
    public NameDataSet? nameDataSet;

    private NameDataSet? _parsedFor;
    private readonly List<NameRule> _rules = new();
    private static readonly Func<int, int> s_draw = n => GameRandom.Range(0, n);

    /// <summary>The next random name; empty when there is no data set or it has no usable rule.</summary>
    public string GetNextRandomName()
    {
        if (!nameDataSet) return "";
        if (!ReferenceEquals(_parsedFor, nameDataSet)) ParseRules(nameDataSet!);
        if (_rules.Count == 0) return "";
        var rule = _rules[GameRandom.Range(0, _rules.Count)];
        return rule.Build(nameDataSet!, s_draw);
    }

    private void ParseRules(NameDataSet set)
    {
        _rules.Clear();
        _parsedFor = set;
        foreach (var text in set.NameRules)
        {
            try { _rules.Add(NameRule.Parse(text ?? "")); }
            catch (FormatException e) { Log.Error($"RandomNameGenerator on '{Name}': {e.Message}; the rule is left out"); }
        }
    }
}
