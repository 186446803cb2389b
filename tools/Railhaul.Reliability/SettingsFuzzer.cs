/*
 * Plays a level over each of many damaged data folders and turns what the game did into a report.
 * Run first has the game write a healthy seed folder, then draws the whole plan of damages with
 * Pick and hands the planned cases to RunCase in parallel. RunCase builds a folder for its case,
 * puts the damage in place, starts the game and judges its exit and output; ReadsAsStore tells it
 * whether the preference file had to be moved aside. The parallel cases meet in a bag of results
 * and a counter, and the figures and checks are worked out after the last case has ended.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Railhaul.Engine.Analytics;

namespace Railhaul.Reliability;

/// <summary>
/// Damages the files a player's data folder holds (the preference file, the garage's item file, the analytics
/// settings) and plays a level over each. The game must start, play and exit 0 with no stack trace; money must
/// never show negative; an unreadable file must be moved aside byte for byte; no message may repeat per save; a
/// settings file with a byte-order mark must be taken as it is; an API key must never reach the output.
/// </summary>
internal static partial class SettingsFuzzer
{
    /// <summary>
    /// Bounds each start of the game, the seed run as well as the cases; a case that overruns it is
    /// classed as a hang.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);
    private const string Key = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// As long as Key, but its last character is no hex digit, so it acts as a mistyped key; a
    /// message that quotes the key it refuses is caught by searching for this text.
    /// </summary>
    private const string Typo = "0123456789abcdef0123456789abcdeX";

    /// <summary>
    /// Bytes is null just for a folder, so Folder must be tested before Bytes is used. Valid marks
    /// content the game has to accept: an [Error] line naming the file then counts as a problem.
    /// Kind groups the figures, and RunCase also compares it with "negative money", so that text
    /// must stay the same there and in Pick.
    /// </summary>
    private sealed record Damage(string File, string Kind, byte[]? Bytes, bool Folder = false, bool Valid = false);

    private sealed record Case(int Number, Damage Damage, RunOutcome Outcome, List<string> Problems);

    public static Report Run(Locations at, int cases, Random random, int parallel, TextWriter progress)
    {
        var report = new Report("settings", $"settings fuzzer: {cases} damaged preference, item and analytics settings files, a level played over each");
        var seed = at.NewFolder("settings-seed");
        // The game itself writes the files to be damaged, so they have its real format. The block
        // disposes the process before the files are read.
        using (var p = GameProcess.Start(at.Game, new[] { "--headless", "--autoplay", "--levels", "3", "--data-dir", seed }))
        {
            p.WaitForExit(s_limit);
            // Without a good seed there is nothing to damage, so the report ends here with this
            // one failed check.
            if (p.ExitCode != 0)
            {
                report.Check("seed run", false, $"exit {p.ExitCode}: {string.Join(" | ", p.Lines.TakeLast(3))}");
                return report;
            }
        }
        var prefs = File.ReadAllBytes(Path.Combine(seed, StoredFiles.PreferenceFile));
        var items = File.ReadAllBytes(Path.Combine(seed, StoredFiles.ItemFile));
        // ToList draws every damage here, on one thread, before any case starts. Random is not
        // safe for use by several threads, and drawing inside the loop would make the damage of
        // case n depend on how the threads happened to run.
        var plan = Enumerable.Range(1, cases).Select(n => (Number: n, Damage: Pick(random, prefs, items))).ToList();
        var done = new ConcurrentBag<Case>();
        int finished = 0;
        Parallel.ForEach(plan, new ParallelOptions { MaxDegreeOfParallelism = parallel }, p =>
        {
            done.Add(RunCase(at, p.Number, p.Damage, seed));
            // Uses the value returned by the increment, not a second read of the counter, so each
            // multiple of 50 is reported by exactly one thread.
            if (Interlocked.Increment(ref finished) % 50 == 0) progress.WriteLine($"   settings: {finished} of {cases}");
        });

        // The bag keeps no order, so sorting by number makes the listing follow the plan and not
        // the order in which cases ended.
        var all = done.OrderBy(c => c.Number).ToList();
        foreach (var group in all.GroupBy(c => $"{c.Damage.File}: {c.Damage.Kind}").OrderBy(g => g.Key, StringComparer.Ordinal))
            report.Figure($"{group.Key,-42} {group.Count(),3} cases; {ContentFuzzer.Tally(group.Select(c => c.Outcome.Kind))}{(group.Any(c => c.Problems.Count > 0) ? $"; {group.Count(c => c.Problems.Count > 0)} with problems" : "")}");
        // Lists at most 20 failing cases to keep the report readable; the checks below still count
        // all of them.
        foreach (var c in all.Where(c => !Fine(c)).Take(20))
            report.Figure($"case {c.Number}: {c.Damage.File}, {c.Damage.Kind} -> {c.Outcome}{(c.Problems.Count > 0 ? "; " + string.Join("; ", c.Problems) : "")}");
        foreach (var kind in new[] { OutcomeKind.StackTrace, OutcomeKind.Crash, OutcomeKind.Hang })
        {
            int n = all.Count(c => c.Outcome.Kind == kind);
            report.Check($"no {ContentFuzzer.Describe(kind)}", n == 0, $"{n} of {all.Count} cases");
        }
        // What remains is DataError and UnnamedError, a non-zero exit with or without the file
        // named. A clear message is not enough here, since the game must play on over a damaged
        // file. ErrorsButSuccess passes, because complaining about the file and then finishing the
        // level is allowed.
        int failedStarts = all.Count(c => c.Outcome.Kind is not (OutcomeKind.Clean or OutcomeKind.ErrorsButSuccess or OutcomeKind.StackTrace or OutcomeKind.Crash or OutcomeKind.Hang));
        report.Check("the game starts and plays over every damaged file", failedStarts == 0, $"{failedStarts} of {all.Count} runs did not finish their level with exit 0");
        int problems = all.Count(c => c.Problems.Count > 0);
        report.Check("damaged files handled as promised", problems == 0, $"{problems} of {all.Count} cases (negative money, a file not kept byte for byte, a repeated message, a refused valid file, a leaked key)");
        return report;
    }

    /// <summary>
    /// The "or" joins the two outcome kinds inside the pattern, so both of them still need an empty
    /// problem list. Run lists the cases that fail this test, and RunCase keeps their folders.
    /// </summary>
    private static bool Fine(Case c) => c.Problems.Count == 0 && c.Outcome.Kind is OutcomeKind.Clean or OutcomeKind.ErrorsButSuccess;

    private static Case RunCase(Locations at, int number, Damage damage, string seed)
    {
        // A folder per case keeps parallel games from writing over each other's files and leaves
        // the seed untouched.
        var data = at.NewFolder($"settings-{number}");
        File.Copy(Path.Combine(seed, StoredFiles.PreferenceFile), Path.Combine(data, StoredFiles.PreferenceFile));
        File.Copy(Path.Combine(seed, StoredFiles.ItemFile), Path.Combine(data, StoredFiles.ItemFile));
        var target = Path.Combine(data, damage.File);
        // The copied file has to go first, because a folder cannot be created where a file of that
        // name exists. The analytics settings are not copied from the seed, so for them there is
        // nothing to delete.
        if (File.Exists(target)) File.Delete(target);
        // The inner folder makes the target non-empty, so a plain, non-recursive delete cannot
        // clear it out of the way.
        if (damage.Folder) Directory.CreateDirectory(Path.Combine(target, "inside"));
        else File.WriteAllBytes(target, damage.Bytes!);

        using var p = GameProcess.Start(at.Game, new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", data });
        p.WaitForExit(s_limit);
        var outcome = RunOutcome.Of(p, new[] { damage.File });
        var problems = new List<string>();
        var lines = p.Lines;
        // Money stored negative may show as it is; from anything else it must never go below 0 (a wrap).
        bool negativeStored = damage.Kind == "negative money";
        foreach (var l in lines.Where(_ => !negativeStored))
        {
            if (AutoplayLines.TryPass(l, out var pass) && pass.Money < 0) problems.Add($"money {pass.Money} after a level");
            if (AutoplayLines.TrySummary(l, out _, out long from, out long to) && (from < 0 || to < 0)) problems.Add($"money {from} -> {to}");
        }
        // Case is ignored because the "bad key" damage stores Key in capitals. Only a whole key is
        // found, not a shortened one.
        if (lines.Any(l => l.Contains(Key, StringComparison.OrdinalIgnoreCase) || l.Contains(Typo, StringComparison.OrdinalIgnoreCase)))
            problems.Add("an API key reached the output");
        var repeated = Repeats(p.ErrorLines);
        if (repeated is not null) problems.Add(repeated);
        if (damage.Valid && lines.Any(l => l.Contains(damage.File, StringComparison.Ordinal) && l.StartsWith("[Error]", StringComparison.Ordinal)))
            problems.Add($"a valid {damage.File} was refused: {lines.First(l => l.Contains(damage.File, StringComparison.Ordinal) && l.StartsWith("[Error]", StringComparison.Ordinal))}");
        // Only content the store could not take must be moved aside. One identical copy among the
        // files set aside is enough; none at all and only differing ones are reported as separate
        // problems.
        if (damage.File == StoredFiles.PreferenceFile && !damage.Folder && !ReadsAsStore(damage.Bytes!))
        {
            var asides = Directory.EnumerateFiles(data, StoredFiles.PreferenceFile + ".unreadable-*").ToList();
            if (!asides.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(damage.Bytes)))
                problems.Add(asides.Count == 0 ? "the unreadable preference file was not moved aside" : "the file moved aside differs from the unreadable one");
        }
        var result = new Case(number, damage, outcome, problems);
        // A failing case keeps its data folder, so that its number in the report leads to the
        // files for a closer look.
        if (Fine(result)) Directory.Delete(data, recursive: true);
        return result;
    }

    /// <summary>The first error line that comes back more than three times (numbers aside): a complaint per save.</summary>
    private static string? Repeats(List<string> errors)
    {
        // Digits become "#", so "save 1 failed" to "save 4 failed" fall into one group of four and
        // are reported, while three such lines pass. Groups come in order of first appearance, and
        // the message quotes the first line with its own numbers.
        var counts = errors.Where(l => l.Length > 0).GroupBy(l => Digits().Replace(l, "#")).FirstOrDefault(g => g.Count() > 3);
        return counts is null ? null : $"said {counts.Count()} times: {RunOutcome.Shorten(counts.First())}";
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>Whether a preference store would take these bytes: a JSON object of entries with a known type and a value.</summary>
    private static bool ReadsAsStore(byte[] bytes)
    {
        // A byte-order mark is no damage: the store may take the file with it.
        if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
        try
        {
            // The parser throws on cut-off or empty input and on nesting deeper than its default
            // of 64 levels, so both depths used by Pick end in the catch below as unreadable.
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var seen = new HashSet<string>();
            foreach (var e in doc.RootElement.EnumerateObject())
            {
                // The enumeration yields a repeated name each time it occurs, so the second
                // "Money" of the duplicate key damage fails to enter the set and the file counts
                // as unreadable.
                if (!seen.Add(e.Name) || e.Value.ValueKind != JsonValueKind.Object) return false;
                if (!e.Value.TryGetProperty("type", out var t) || !e.Value.TryGetProperty("value", out var v)) return false;
                // For "int", 3000000000 passes as a 64-bit number and 99999999999999999999 as a
                // whole double, while 1e400 is not finite and 1.5 is not whole. The type "long"
                // falls to the last arm and is refused.
                bool ok = t.GetString() switch
                {
                    // A whole number of any size: the store clamps it to the int range rather than lose the file.
                    "int" => v.ValueKind == JsonValueKind.Number && (v.TryGetInt64(out _) || (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d)),
                    "float" => v.ValueKind == JsonValueKind.Number,
                    "string" => v.ValueKind is JsonValueKind.String or JsonValueKind.Null,
                    _ => false,
                };
                if (!ok) return false;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Draws an entry of the pool with equal chance for each, so a kind may come up several times
    /// or, in a small run, not at all.
    /// </summary>
    private static Damage Pick(Random random, byte[] prefs, byte[] items)
    {
        var text = Encoding.UTF8.GetString(prefs);
        byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        // The upper bound of Next is exclusive, so at least the last two bytes are lost: 10 bytes
        // leave 0 to 8. Max keeps the range valid for very short input, which becomes empty.
        byte[] Truncated(byte[] b) => b[..random.Next(0, Math.Max(1, b.Length - 1))];
        byte[] Garbage() { var b = new byte[random.Next(1, 4096)]; random.NextBytes(b); return b; }
        // Replaces the number, sign included, of an "int" entry whose type stands before its
        // value; a key that is not there leaves the text as it was. The braces in ${1} keep the
        // digits of the new value from being read as part of the group number.
        string WithValue(string key, string raw) => Regex.Replace(text, $"(\"{key}\"\\s*:\\s*\\{{\\s*\"type\"\\s*:\\s*\"int\",\\s*\"value\"\\s*:\\s*)-?\\d+", $"${{1}}{raw}");
        string Deep(int depth) => "{\"Money\": {\"type\": \"int\", \"value\": " + new string('[', depth) + "1" + new string(']', depth) + "}}";
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        // The address is on the local machine, so events sent to it do not leave the host.
        string analytics = $$"""
            {
              "events": { "serverAddress": "http://127.0.0.1:1/events", "apiKey": "{{Key}}" },
              "progression": { "serverAddress": "" }
            }
            """;
        // The entries are functions so that only the chosen one runs: the huge file is not built
        // for every case, and no random numbers are spent on the others. The preference file with
        // a byte-order mark is not marked Valid, as the store may take it or set it aside.
        var pool = new List<Func<Damage>>
        {
            () => new(StoredFiles.PreferenceFile, "truncated", Truncated(prefs)),
            () => new(StoredFiles.PreferenceFile, "empty", Array.Empty<byte>()),
            () => new(StoredFiles.PreferenceFile, "random bytes", Garbage()),
            () => new(StoredFiles.PreferenceFile, "byte-order mark", bom.Concat(prefs).ToArray()),
            () => new(StoredFiles.PreferenceFile, "not an object", Utf8(new[] { "[]", "42", "null", "\"x\"" }[random.Next(4)])),
            () => new(StoredFiles.PreferenceFile, "huge money", Utf8(WithValue("Money", new[] { "3000000000", "2147483648", "9223372036854775807", "99999999999999999999", "1e400" }[random.Next(5)]))),
            () => new(StoredFiles.PreferenceFile, "negative money", Utf8(WithValue("Money", new[] { "-1", "-2147483648", "-3000000000" }[random.Next(3)]))),
            () => new(StoredFiles.PreferenceFile, "huge level", Utf8(WithValue("CurrentLevel", new[] { "2147483647", "3000000000", "-1", "-2147483648" }[random.Next(4)]))),
            () => new(StoredFiles.PreferenceFile, "wrong value kind", Utf8(Regex.Replace(text, "\"value\"\\s*:\\s*\\d+", new[] { "\"value\": \"lots\"", "\"value\": true", "\"value\": [1]", "\"value\": 1.5" }[random.Next(4)]))),
            () => new(StoredFiles.PreferenceFile, "unknown type", Utf8(text.Replace("\"type\": \"int\"", "\"type\": \"long\""))),
            () => new(StoredFiles.PreferenceFile, "duplicate key", Utf8("{\"Money\": {\"type\": \"int\", \"value\": 5}, \"Money\": {\"type\": \"int\", \"value\": 6}}")),
            () => new(StoredFiles.PreferenceFile, "deep nesting", Utf8(Deep(new[] { 100, 5000 }[random.Next(2)]))),
            () => new(StoredFiles.PreferenceFile, "a folder", null, Folder: true),
            () => new(StoredFiles.PreferenceFile, "huge file", Utf8("{" + string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"\"K{i}\":{{\"type\":\"int\",\"value\":{i}}}")) + "}"), Valid: true),
            () => new(StoredFiles.ItemFile, "truncated", Truncated(items)),
            () => new(StoredFiles.ItemFile, "random bytes", Garbage()),
            () => new(StoredFiles.ItemFile, "empty", Array.Empty<byte>()),
            () => new(StoredFiles.ItemFile, "a folder", null, Folder: true),
            () => new(AnalyticsSettings.FileName, "valid", Utf8(analytics), Valid: true),
            () => new(AnalyticsSettings.FileName, "byte-order mark", bom.Concat(Utf8(analytics)).ToArray(), Valid: true),
            () => new(AnalyticsSettings.FileName, "truncated", Truncated(Utf8(analytics))),
            () => new(AnalyticsSettings.FileName, "random bytes", Garbage()),
            () => new(AnalyticsSettings.FileName, "not an object", Utf8(new[] { "[]", "42", "null", "" }[random.Next(4)])),
            () => new(AnalyticsSettings.FileName, "wrong value kinds", Utf8("{\"events\": {\"serverAddress\": 5, \"apiKey\": [1]}, \"progression\": \"x\"}")),
            () => new(AnalyticsSettings.FileName, "bad address", Utf8($"{{\"events\": {{\"serverAddress\": \"{new[] { "ftp://127.0.0.1/x", "not an address", "/relative", "http://", "http://127.0.0.1:99999/" }[random.Next(5)]}\"}}}}")),
            () => new(AnalyticsSettings.FileName, "bad key", Utf8($"{{\"events\": {{\"apiKey\": \"{Typo}\"}}, \"progression\": {{\"apiKey\": \"{Key.ToUpperInvariant()}\"}}}}")),
            () => new(AnalyticsSettings.FileName, "unknown section", Utf8("{\"adverts\": {\"serverAddress\": \"http://127.0.0.1:1/\"}}")),
            () => new(AnalyticsSettings.FileName, "deep nesting", Utf8("{\"events\": " + new string('[', 5000) + new string(']', 5000) + "}")),
            () => new(AnalyticsSettings.FileName, "a folder", null, Folder: true),
        };
        return pool[random.Next(pool.Count)]();
    }
}
