/*
 * Parses the options, finds the built programs, then runs the selected parts one after another
 * over one shared scratch folder. Each part returns a Report, which Done prints at once and Main
 * keeps for the closing totals. A failed check does not stop the suite: later parts still run, and
 * the failure shows only in the summary and the exit code. The scratch folder is removed last,
 * unless it is to be kept.
 */
using System.Globalization;

namespace Railhaul.Reliability;

/// <summary>
/// The reliability suite: an autoplay soak, kill -9 during play and payout, a content fuzzer and a fuzzer of the
/// preference and settings files, each run against the built game as child processes. <c>--short</c> (what CI
/// runs) takes a few minutes; <c>--full</c> is the long form. Exit code 0 when every check passed, 1 when one
/// failed, 2 on bad options.
/// </summary>
public static class Program
{
    private const string Usage = """
        Runs the reliability suite against the built game.

        Usage: dotnet run -c Release --project tools/Railhaul.Reliability -- [--short | --full] [options]
          --short         the form CI runs: 30 levels, 12 kills, 40 content cases, 40 settings cases (a few minutes)
          --full          the long form: 1000 levels, 300 kills, 600 content cases, 200 settings cases
          --only PARTS    comma-separated: soak, kill, content, settings (default: all)
          --levels N      levels of the soak
          --kills N       kills of the kill test
          --cases N       cases of the content fuzzer
          --settings-cases N  cases of the settings fuzzer
          --seed N        seed of every random choice (default: a new one, printed)
          --parallel N    fuzz cases run at once (default: half the processors)
          --keep          keep the scratch folder (data folders, mutated content, memory figures)
          --verbose       print every kill and what it left
        """;

    public static int Main(string[] args)
    {
        SuiteOptions options;
        try { options = SuiteOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message}\n\n{Usage}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        Locations at;
        // Null puts the scratch folder under the system's temporary folder. Find throws when no
        // solution file lies above this tool or a needed dll is not built, so exit code 2 also
        // means that nothing was tested.
        try { at = Locations.Find(null); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var output = Console.Out;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reliability suite ({options.FormName}): seed {options.Seed}, scratch {at.Scratch}"));
        // The kill, content and settings parts each draw one seed from here, in that order, and
        // only when selected; the soak draws none. Replaying a part therefore takes the same seed
        // and the same selection: content gets the second draw after kill, but the first under
        // --only content.
        var random = new Random(options.Seed);
        var reports = new List<Report>();
        var started = DateTime.UtcNow;
        if (options.Parts.Contains("soak")) reports.Add(Done(Soak.Run(at, options.Levels, output), output));
        if (options.Parts.Contains("kill")) reports.Add(Done(KillTest.Run(at, options.Kills, new Random(random.Next()), options.Verbose, output), output));
        if (options.Parts.Contains("content")) reports.Add(Done(ContentFuzzer.Run(at, options.ContentCases, new Random(random.Next()), options.Parallel, output), output));
        if (options.Parts.Contains("settings")) reports.Add(Done(SettingsFuzzer.Run(at, options.SettingsCases, new Random(random.Next()), options.Parallel, output), output));

        // A report with ten checks, one of them failed, adds 9 and 1.
        int passed = reports.Sum(r => r.Checks.Count - r.Failed), failed = reports.Sum(r => r.Failed);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reliability suite took {(DateTime.UtcNow - started).TotalMinutes:0.0} min"));
        if (failed > 0)
            foreach (var r in reports)
                foreach (var c in r.Checks.Where(c => !c.Passed)) output.WriteLine($"FAILED {r.Part} / {c.Name}: {c.Detail}");
        if (options.Keep) output.WriteLine($"kept {at.Scratch}");
        else
        {
            // A folder that cannot be deleted because of an I/O error leaves the verdict
            // unchanged.
            try { Directory.Delete(at.Scratch, recursive: true); }
            catch (IOException) { }
        }
        output.WriteLine($"reliability: {passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Flushes so that a part's results are visible before the next long part starts.
    /// </summary>
    private static Report Done(Report report, TextWriter output)
    {
        report.WriteTo(output);
        output.Flush();
        return report;
    }
}
