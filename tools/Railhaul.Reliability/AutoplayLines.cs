/*
 * Turns single lines of the game's console output into typed values by matching them against
 * anchored regular expressions generated at build time. Each Try method runs one pattern over the
 * whole line, returns whether it matched, and on a miss fills its out values with fixed defaults.
 * Numbers go through the invariant culture, so the machine's locale does not change the result.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Railhaul.Reliability;

/// <summary>The lines the game prints under <c>--autoplay</c>, read back.</summary>
internal static partial class AutoplayLines
{
    /// <summary>
    /// The scene group is greedy, so a scene name that itself contains " (level id " is split at
    /// its last occurrence.
    /// </summary>
    [GeneratedRegex(@"^autoplay: (?<scene>.+) \(level id (?<id>\d+)\) passed in (?<secs>[\d.]+) s, earned (?<earned>-?\d+), money (?<money>-?\d+)$")]
    private static partial Regex Passed();

    [GeneratedRegex(@"^Level loaded: (?<scene>.+) \(level id (?<id>-?\d+)\)$")]
    private static partial Regex Loaded();

    [GeneratedRegex(@"^autoplay: bought (?<vehicle>.+) for (?<price>-?\d+), money (?<money>-?\d+)$")]
    private static partial Regex Bought();

    [GeneratedRegex(@"^autoplay: (?<levels>\d+) levels passed, money (?<from>-?\d+) -> (?<to>-?\d+)$")]
    private static partial Regex Summary();

    public readonly record struct Pass(string Scene, int LevelId, double Seconds, long Earned, long Money);

    public static bool TryPass(string line, out Pass pass)
    {
        var m = Passed().Match(line);
        pass = m.Success
            ? new Pass(m.Groups["scene"].Value, Int(m, "id"), double.Parse(m.Groups["secs"].Value, CultureInfo.InvariantCulture), Long(m, "earned"), Long(m, "money"))
            : default;
        return m.Success;
    }

    public static bool TryLoaded(string line, out string scene, out int levelId)
    {
        var m = Loaded().Match(line);
        scene = m.Success ? m.Groups["scene"].Value : "";
        // A real id may be negative here, so -1 alone does not prove a miss; the return value
        // does.
        levelId = m.Success ? Int(m, "id") : -1;
        return m.Success;
    }

    public static bool TryBought(string line, out long price)
    {
        var m = Bought().Match(line);
        price = m.Success ? Long(m, "price") : 0;
        return m.Success;
    }

    public static bool TrySummary(string line, out int levels, out long from, out long to)
    {
        var m = Summary().Match(line);
        levels = m.Success ? Int(m, "levels") : 0;
        from = m.Success ? Long(m, "from") : 0;
        to = m.Success ? Long(m, "to") : 0;
        return m.Success;
    }

    /// <summary>A line that reports an exception: a stack frame, or an exception's type name.</summary>
    public static bool IsException(string line)
        => line.StartsWith("   at ", StringComparison.Ordinal) || ExceptionName().IsMatch(line);

    /// <summary>
    /// Case-sensitive and whole-word: "IOException" and a bare "Exception" match, "Exceptions" does
    /// not.
    /// </summary>
    [GeneratedRegex(@"\b\w*Exception\b")]
    private static partial Regex ExceptionName();

    /// <summary>
    /// Digits past the int range throw OverflowException instead of counting as a miss.
    /// </summary>
    private static int Int(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static long Long(Match m, string group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
