using System.Text;

namespace Railhaul.Engine.Naming;

/// <summary>
/// A rule says how one name is put together, read left to right:
/// <list type="bullet">
/// <item><c>%N</c> followed by a key (letters, digits after the first letter, underscores): with a chance of N in 100
/// (N from 0 to 100), one syllable drawn from the set of that key.</item>
/// <item>a key on its own: always one syllable of that set (the same as <c>%100</c>).</item>
/// <item><c>'text'</c>: the text as it stands (a space, a hyphen, "the").</item>
/// <item>spaces between the parts are ignored.</item>
/// </list>
/// A rule is parsed once into its parts; a malformed rule (a chance above 100, a <c>%</c> without a key, an
/// unclosed quote, any other character) is refused with the position and reason.
/// </summary>
public sealed class NameRule
{
    private readonly Part[] _parts;

    private NameRule(Part[] parts) => _parts = parts;

    /// <summary>The parts in order: a syllable-set key with its chance in percent, or a literal text (key null).</summary>
    public IReadOnlyList<(string? Key, int Chance, string Literal)> Parts
    {
        get
        {
            var list = new List<(string?, int, string)>(_parts.Length);
            foreach (var p in _parts) list.Add((p.Key, p.Chance, p.Literal));
            return list;
        }
    }

    public static NameRule Parse(string rule)
    {
        var parts = new List<Part>();
        int i = 0;
        while (i < rule.Length)
        {
            char c = rule[i];
            if (c == ' ') { i++; continue; }
            if (c == '\'')
            {
                int end = rule.IndexOf('\'', i + 1);
                if (end < 0) throw new FormatException($"name rule \"{rule}\": the quote at {i} is not closed");
                parts.Add(new Part(null, 100, rule.Substring(i + 1, end - i - 1)));
                i = end + 1;
                continue;
            }
            int chance = 100;
            if (c == '%')
            {
                int start = ++i;
                while (i < rule.Length && char.IsAsciiDigit(rule[i])) i++;
                if (i == start) throw new FormatException($"name rule \"{rule}\": '%' at {start - 1} is not followed by a chance");
                chance = int.Parse(rule.AsSpan(start, i - start), System.Globalization.CultureInfo.InvariantCulture);
                if (chance > 100) throw new FormatException($"name rule \"{rule}\": chance {chance} at {start} is above 100");
            }
            int keyStart = i;
            if (i < rule.Length && (char.IsAsciiLetter(rule[i]) || rule[i] == '_'))
                while (i < rule.Length && (char.IsAsciiLetterOrDigit(rule[i]) || rule[i] == '_')) i++;
            if (i == keyStart)
                throw new FormatException(i < rule.Length
                    ? $"name rule \"{rule}\": unexpected '{rule[i]}' at {i}"
                    : $"name rule \"{rule}\": a chance at the end names no syllable set");
            parts.Add(new Part(rule.Substring(keyStart, i - keyStart), chance, ""));
        }
        return new NameRule(parts.ToArray());
    }

    /// <summary>
    /// Puts one name together from <paramref name="set"/>, drawing chances and syllables from <paramref name="draw"/>
    /// (an int in [0, n)); a key the set does not have is an error naming the key.
    /// </summary>
    public string Build(NameDataSet set, Func<int, int> draw)
    {
        var sb = new StringBuilder();
        foreach (var p in _parts)
        {
            if (p.Key is null) { sb.Append(p.Literal); continue; }
            if (p.Chance < 100 && draw(100) >= p.Chance) continue;
            var syllables = set.Syllables(p.Key) ?? throw new KeyNotFoundException($"name data set '{set.Name}' has no syllable set \"{p.Key}\"");
            if (syllables.Count == 0) continue;
            sb.Append(syllables[draw(syllables.Count)]);
        }
        return sb.ToString();
    }

    private readonly record struct Part(string? Key, int Chance, string Literal);
}
