using System.Collections.Concurrent;
using System.Globalization;

namespace Railhaul.Reliability;

/// <summary>
/// Mutates copies of scene, prefab and data asset files (<see cref="ContentMutation"/>), then runs the content
/// check and a short headless run on each copy. Every outcome must be a clean run or a clear data error that names
/// the file; a stack trace, a crash, a hang, an error that names no file, or errors under a successful exit fail.
/// </summary>
internal static class ContentFuzzer
{
    // A level takes a few seconds here; the pilot's own limit (two minutes of play) ends a stuck level well before.
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(90);

    private sealed record Case(int Number, ContentMutation Mutation, RunOutcome Check, RunOutcome Run)
    {
        /// <summary>
        /// The run's verdict: once the check has named the file, a run may stop on an error that names only the
        /// object (a refused body), since the person already knows which file to fix.
        /// </summary>
        public OutcomeKind RunVerdict => Run.Kind == OutcomeKind.UnnamedError && Check.Kind == OutcomeKind.DataError ? OutcomeKind.DataError : Run.Kind;

        /// <summary>A number no field can hold went through the content check (which reads every file) as if it were fine.</summary>
        public bool NonFiniteAccepted => Mutation.MustBeRefused && Check.Kind == OutcomeKind.Clean;

        public bool Acceptable => Check.Acceptable && (RunVerdict is OutcomeKind.Clean or OutcomeKind.DataError) && !NonFiniteAccepted;
    }

    public static Report Run(Locations at, int cases, Random random, int parallel, TextWriter progress)
    {
        var report = new Report("content", $"content fuzzer: {cases} mutated copies of the content, each read by the content check and run headless");
        var files = Candidates(at.Content);
        // Choices are drawn up front, so a seed gives the same cases whatever the order they finish in.
        var plan = Enumerable.Range(1, cases).Select(n =>
        {
            var group = files[random.Next(files.Count)];
            return (Number: n, File: group[random.Next(group.Count)], Kind: ContentMutation.Kinds[random.Next(ContentMutation.Kinds.Length)], Seed: random.Next());
        }).ToList();
        var done = new ConcurrentBag<Case>();
        int finished = 0;
        Parallel.ForEach(plan, new ParallelOptions { MaxDegreeOfParallelism = parallel }, p =>
        {
            var result = RunCase(at, p.Number, p.File, p.Kind, new Random(p.Seed));
            done.Add(result);
            int n = Interlocked.Increment(ref finished);
            if (n % 50 == 0) progress.WriteLine($"   content: {n} of {cases}");
        });

        var all = done.OrderBy(c => c.Number).ToList();
        foreach (var kind in ContentMutation.Kinds)
        {
            var ofKind = all.Where(c => c.Mutation.Kind == kind).ToList();
            if (ofKind.Count == 0) continue;
            report.Figure($"{kind,-18} {ofKind.Count,4} cases; check: {Tally(ofKind.Select(c => c.Check.Kind))}; run: {Tally(ofKind.Select(c => c.RunVerdict))}");
        }
        var bad = all.Where(c => !c.Acceptable).ToList();
        foreach (var c in bad.Take(20))
        {
            var which = c.NonFiniteAccepted ? $"taken as fine (check {c.Check.Kind}, run {c.Run.Kind})" : !c.Check.Acceptable ? $"check {c.Check}" : $"run {c.Run}";
            report.Figure($"case {c.Number}: {c.Mutation.File}, {c.Mutation.Kind} ({c.Mutation.Description}) -> {which}");
        }
        foreach (var kind in new[] { OutcomeKind.StackTrace, OutcomeKind.Crash, OutcomeKind.Hang, OutcomeKind.UnnamedError, OutcomeKind.ErrorsButSuccess })
        {
            int n = all.Count(c => c.Check.Kind == kind || c.RunVerdict == kind);
            report.Check($"no {Describe(kind)}", n == 0, $"{n} of {all.Count} cases");
        }
        int accepted = all.Count(c => c.NonFiniteAccepted);
        report.Check("no infinite or not-a-number value taken", accepted == 0,
            $"{accepted} of {all.Count(c => c.Mutation.MustBeRefused)} cases with such a number passed the content check");
        return report;
    }

    private static Case RunCase(Locations at, int number, string file, string kind, Random random)
    {
        var copy = at.NewFolder($"content-{number}");
        CopyTree(at.Content, copy);
        var mutation = ContentMutation.Apply(copy, file, kind, random);
        RunOutcome check, run;
        using (var p = GameProcess.Start(at.Author, new[] { "--content", copy, "check" }))
        {
            p.WaitForExit(s_limit);
            check = RunOutcome.Of(p, mutation.Names);
        }
        var data = Path.Combine(copy, ".data");
        Directory.CreateDirectory(data);
        using (var p = GameProcess.Start(at.Game, RunArguments(file, copy, data)))
        {
            p.WaitForExit(s_limit);
            run = RunOutcome.Of(p, mutation.Names);
        }
        var result = new Case(number, mutation, check, run);
        // Keep what failed for a person to look at; the rest is only disk.
        if (result.Acceptable) Directory.Delete(copy, recursive: true);
        return result;
    }

    /// <summary>
    /// The pilot plays one level, so that physics, the finish and the payout meet the changed data: a level scene
    /// as that level, the showcase on its own; anything else under the first level.
    /// </summary>
    private static List<string> RunArguments(string file, string content, string data)
    {
        var args = new List<string> { "--headless", "--content", content, "--data-dir", data };
        var name = Path.GetFileName(file);
        if (name.StartsWith("Level ", StringComparison.Ordinal) && name.EndsWith(".scene.json", StringComparison.Ordinal)
            && int.TryParse(name["Level ".Length..^".scene.json".Length], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            args.AddRange(new[] { "--level", level.ToString(CultureInfo.InvariantCulture) });
        if (name == "Demo.scene.json") args.AddRange(new[] { "--demo", "--frames", "300" });
        else args.AddRange(new[] { "--autoplay", "--levels", "1" });
        return args;
    }

    /// <summary>Scenes, prefabs and data assets, as three groups drawn equally often (assets far outnumber scenes).</summary>
    private static List<List<string>> Candidates(string content)
    {
        List<string> Of(string folder, string pattern)
            => Directory.EnumerateFiles(Path.Combine(content, folder), pattern, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal).ToList();
        return new List<List<string>> { Of("scenes", "*.scene.json"), Of("prefabs", "*.prefab.json"), Of("Resources", "*.asset.json") };
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    internal static string Tally(IEnumerable<OutcomeKind> kinds)
        => string.Join(", ", kinds.GroupBy(k => k).OrderBy(g => g.Key).Select(g => $"{g.Count()} {Describe(g.Key)}"));

    internal static string Describe(OutcomeKind kind) => kind switch
    {
        OutcomeKind.Clean => "clean",
        OutcomeKind.DataError => "data error naming the file",
        OutcomeKind.UnnamedError => "error naming no file",
        OutcomeKind.ErrorsButSuccess => "errors under exit 0",
        OutcomeKind.StackTrace => "stack trace",
        OutcomeKind.Crash => "crash",
        OutcomeKind.Hang => "hang",
        _ => kind.ToString(),
    };
}
