/*
 * Checks that RH0002 reports clock reads in the game assembly and nowhere else. One marked snippet
 * serves two tests: under the game's name each marked span must be reported, under other names
 * none may be. A third test feeds the game assembly code that looks similar but must pass.
 */
namespace Railhaul.Analyzers.Tests;

public sealed class WallClockTests
{
    /// <summary>
    /// The marks fix how much is reported: only DateTime.UtcNow, not the Ticks after it, and a
    /// method group that is never called here counts like a call.
    /// </summary>
    private const string Reads = """
        using System;
        using System.Diagnostics;
        sealed class Probe
        {
            void Run()
            {
                var a = [|DateTime.Now|];
                var b = [|DateTime.UtcNow|].Ticks;
                var c = [|Environment.TickCount|];
                var d = [|DateTimeOffset.UtcNow|];
                var sw = [|new Stopwatch()|];
                var e = [|sw.Elapsed|];
                var f = [|Stopwatch.StartNew()|];
                long g = [|Stopwatch.GetTimestamp()|];
                Func<long> h = [|Stopwatch.GetTimestamp|];
            }
        }
        """;

    [Fact]
    public void Wall_clock_reads_are_reported_in_the_game_assembly()
    {
        var result = AnalyzerHarness.Run(new WallClockAnalyzer(), Reads, "Railhaul.Game");
        AnalyzerHarness.AssertMarked(result, "RH0002");
        // Results are sorted by position, so the first one belongs to DateTime.Now.
        Assert.Contains("Railhaul.Engine.Timing.Time", result.Actual[0].GetMessage());
        Assert.Contains("'DateTime.Now'", result.Actual[0].GetMessage());
    }

    /// <summary>
    /// "Railhaul.Game.Tests" begins with the game's name, so a check by prefix would fail this row.
    /// </summary>
    [Theory]
    [InlineData("Railhaul.Engine")]
    [InlineData("Railhaul")]
    [InlineData("Railhaul.Game.Tests")]
    public void Other_assemblies_may_time_real_work(string assemblyName)
    {
        var result = AnalyzerHarness.Run(new WallClockAnalyzer(), Reads.Replace("[|", "").Replace("|]", ""), assemblyName);
        Assert.Empty(result.Actual);
    }

    [Fact]
    public void Dates_spans_the_engine_clock_and_look_alikes_are_fine_in_game_code()
    {
        // Game.Stopwatch shares only its simple name with the framework's class, so the analyzer
        // must compare the resolved type, not the text.
        const string source = """
            using System;
            using Railhaul.Engine.Timing;
            namespace Game { sealed class Stopwatch { public static Stopwatch StartNew() => new(); } }
            sealed class Probe
            {
                void Run()
                {
                    var a = DateTime.MinValue; var b = new DateTime(2026, 1, 1); var c = DateTime.Parse("2026-01-01");
                    var d = TimeSpan.FromSeconds(1); var e = Time.DeltaTime + Time.UnscaledTime; var f = Environment.ProcessorCount;
                    var g = Game.Stopwatch.StartNew();
                }
            }
            """;
        var result = AnalyzerHarness.Run(new WallClockAnalyzer(), source, "Railhaul.Game");
        AnalyzerHarness.AssertMarked(result, "RH0002");
    }
}
