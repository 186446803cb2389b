using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Railhaul.Engine.Storage;
using Xunit.Abstractions;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable, playing with its pilot, is killed (SIGKILL) at random moments of the first level: right as its
/// payout reaches the disk, or anywhere in its play. What it leaves must be readable, and the money and the level id
/// must agree (the first level's money is stored exactly when the level is stored as passed); a restart must start
/// from just that. A handful of kills run in the normal suite; RAILHAUL_KILL_RUNS=N runs N.
/// </summary>
public sealed class KillDuringPayoutTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-kill-");
    private readonly ITestOutputHelper _output;

    public KillDuringPayoutTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    private static readonly Regex s_passed = new(@"^autoplay: .+ \(level id (?<id>\d+)\) passed in [\d.]+ s, earned (?<earned>\d+), money \d+$", RegexOptions.Multiline);
    private static readonly Regex s_summary = new(@"^autoplay: 1 levels passed, money (?<start>\d+) -> \d+$", RegexOptions.Multiline);

    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("RAILHAUL_KILL_RUNS"), out int n) && n > 0 ? n : 6;

    private sealed record Outcome(string How, int StoredMoney, int StoredLevel, int RestartLevel, int RestartMoney, int RestartEarned, string Leftovers);

    [Fact]
    public void Money_and_level_agree_after_every_kill_and_the_restart_starts_from_them()
    {
        int runs = Runs;
        var outcomes = new Outcome[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, i =>
        {
            var data = Path.Combine(_dir.Path, "run" + i);
            var how = KillOnce(data, atPayout: i % 2 == 0, new Random(unchecked(Environment.TickCount * 31 + i)));
            outcomes[i] = Restart(data, how);
        });

        string Report() => string.Join("\n", outcomes.Select(o => o.ToString()));
        _output.WriteLine(Report());
        // Killed as the payout was stored: the kill came no sooner than the money was on disk.
        Assert.True(outcomes.Where((_, i) => i % 2 == 0).All(o => o.StoredLevel == 1), Report());
        foreach (var o in outcomes)
        {
            Assert.True(o.StoredLevel is 0 or 1, Report());
            Assert.True((o.StoredMoney > 0) == (o.StoredLevel == 1), $"money and level disagree: {o}\n{Report()}");
            // The restart plays on from what is stored, with the money stored.
            Assert.True(o.RestartLevel == o.StoredLevel && o.RestartMoney == o.StoredMoney, $"the restart did not start from the store: {o}");
            Assert.True(o.Leftovers.Length == 0, $"left behind after the restart: {o.Leftovers}");
        }
        // The first level pays the same every time (the pilot is seeded), and that is what a passed level holds.
        var firstLevelPays = outcomes.Where(o => o.RestartLevel == 0).Select(o => o.RestartEarned)
            .Concat(outcomes.Where(o => o.StoredLevel == 1).Select(o => o.StoredMoney)).Distinct().ToList();
        Assert.True(firstLevelPays.Count == 1, $"the first level paid differently: {string.Join(", ", firstLevelPays)}\n{Report()}");
    }

    /// <summary>Starts the game and kills it; returns how, for the report.</summary>
    private static string KillOnce(string data, bool atPayout, Random random)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Railhaul.dll"), "--headless", "--autoplay", "--levels", "3", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var levelLoaded = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("Level loaded: ", StringComparison.Ordinal) == true) levelLoaded.Set(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var prefs = Path.Combine(data, AppPaths.PreferencesFileName);
        var clock = Stopwatch.StartNew();
        string how;
        try
        {
            if (atPayout)
            {
                // Watch the file as closely as a poll can, and kill within a few milliseconds of the money landing.
                while (StoredMoney(prefs) <= 0)
                {
                    if (p.HasExited || clock.Elapsed > TimeSpan.FromMinutes(1)) throw new InvalidOperationException("the game ended before it paid");
                }
                double delay = random.NextDouble() * 4;
                SpinFor(delay);
                how = string.Create(CultureInfo.InvariantCulture, $"{delay:0.00} ms after the money was on disk");
            }
            else
            {
                if (!levelLoaded.Wait(TimeSpan.FromMinutes(1))) throw new InvalidOperationException("no level was loaded");
                double delay = random.NextDouble() * 1500;
                SpinFor(delay);
                how = string.Create(CultureInfo.InvariantCulture, $"{delay:0} ms after the level loaded");
            }
        }
        finally
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return how;
    }

    private static Outcome Restart(string data, string how)
    {
        var prefs = Path.Combine(data, AppPaths.PreferencesFileName);
        var (money, level) = ReadStore(prefs);
        var items = ItemFile.PathIn(data);
        if (File.Exists(items)) Assert.NotNull(ItemFile.Read(items));

        var (exit, output, errors) = AutoplayEndToEndTests.RunGame(data, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--levels", "1");
        Assert.True(exit == 0, $"restart after a kill {how}: exit {exit}\n{errors}");
        Assert.DoesNotContain("unreadable", errors);
        var passed = s_passed.Match(output);
        var summary = s_summary.Match(output);
        Assert.True(passed.Success && summary.Success, output);
        var leftovers = Directory.GetFiles(data, ".*.tmp").Select(Path.GetFileName);
        return new Outcome(how, money, level,
            int.Parse(passed.Groups["id"].Value, CultureInfo.InvariantCulture),
            int.Parse(summary.Groups["start"].Value, CultureInfo.InvariantCulture),
            int.Parse(passed.Groups["earned"].Value, CultureInfo.InvariantCulture),
            string.Join(", ", leftovers));
    }

    /// <summary>Money and level id as stored; the file must be readable whole (or not there yet).</summary>
    private static (int Money, int Level) ReadStore(string path)
    {
        if (!File.Exists(path)) return (0, 0);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        int Value(string key) => root[key] is JsonObject entry ? (int)entry["value"]! : 0;
        return (Value("Money"), Value("CurrentLevel"));
    }

    /// <summary>The money in the file now; 0 while there is none or the file is being replaced.</summary>
    private static int StoredMoney(string path)
    {
        try { return ReadStore(path).Money; }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException) { return 0; }
    }

    private static void SpinFor(double milliseconds)
    {
        var t = Stopwatch.StartNew();
        while (t.Elapsed.TotalMilliseconds < milliseconds) Thread.SpinWait(20);
    }
}
