/*
 * Turns the command line into the sizes and switches for a run of the suite. Parse walks the
 * arguments once, setting switches directly and holding explicit sizes back, and fills in the
 * remaining sizes from the short or full form at the end. An unknown option or a bad value ends it
 * with an ArgumentException.
 */
using System.Globalization;

namespace Railhaul.Reliability;

/// <summary>The suite's command line: the form (short or full), the parts to run, and sizes that override the form's.</summary>
internal sealed class SuiteOptions
{
    public static readonly string[] AllParts = { "soak", "kill", "content", "settings" };

    public bool Help { get; private set; }
    public bool Full { get; private set; }
    public string FormName => Full ? "full" : "short";
    public HashSet<string> Parts { get; private set; } = new(AllParts);
    public int Levels { get; private set; }
    public int Kills { get; private set; }
    public int ContentCases { get; private set; }
    public int SettingsCases { get; private set; }
    /// <summary>
    /// A seed drawn here is 1 or more, so it can be given back through --seed.
    /// </summary>
    public int Seed { get; private set; } = Random.Shared.Next(1, int.MaxValue);
    /// <summary>
    /// Half the processors, but at least one: a single processor would otherwise give 0.
    /// </summary>
    public int Parallel { get; private set; } = Math.Max(1, Environment.ProcessorCount / 2);
    public bool Keep { get; private set; }
    public bool Verbose { get; private set; }

    public static SuiteOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SuiteOptions();
        // Null means "not given", so an explicit size wins wherever it stands: "--levels 50
        // --full" gives 50 levels and 300 kills.
        int? levels = null, kills = null, cases = null, settings = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index on to the value, so the loop does not then read that
            // value as an option.
            int Number()
            {
                if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new ArgumentException($"Option {a} needs a whole number of 1 or more");
                return n;
            }
            switch (a)
            {
                case "--short": o.Full = false; break;
                case "--full": o.Full = true; break;
                case "--only":
                    if (i + 1 >= args.Count) throw new ArgumentException("Option --only needs a list of parts");
                    // Replaces the set, so the last --only counts. Names are case-sensitive, and a
                    // list such as "," leaves no part and is refused below.
                    o.Parts = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    var unknown = o.Parts.Except(AllParts).ToList();
                    if (unknown.Count > 0 || o.Parts.Count == 0) throw new ArgumentException($"Unknown part(s) '{string.Join(", ", unknown)}' (parts: {string.Join(", ", AllParts)})");
                    break;
                case "--levels": levels = Number(); break;
                case "--kills": kills = Number(); break;
                case "--cases": cases = Number(); break;
                case "--settings-cases": settings = Number(); break;
                case "--seed": o.Seed = Number(); break;
                case "--parallel": o.Parallel = Number(); break;
                case "--keep": o.Keep = true; break;
                case "--verbose": o.Verbose = true; break;
                // Parsing goes on after this, so a bad option later on still throws.
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'");
            }
        }
        o.Levels = levels ?? (o.Full ? 1000 : 30);
        o.Kills = kills ?? (o.Full ? 300 : 12);
        o.ContentCases = cases ?? (o.Full ? 600 : 40);
        o.SettingsCases = settings ?? (o.Full ? 200 : 40);
        return o;
    }
}
