/*
 * Runs the game with and without --verbose, headless and in a window, and checks which lines it
 * prints; both tests go through Output, which first fails the test on a non-zero exit code or any
 * error text.
 */
namespace Railhaul.Desktop.Tests;

/// <summary>A player who starts the game from a terminal sees no development chatter unless asked for with --verbose.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuietConsoleTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-quiet-");

    public void Dispose() => _dir.Dispose();

    private string[] Output(params string[] args)
    {
        // A new GUID-named folder per call keeps the window test's second run from starting on
        // what its first run left.
        var (exit, output, errors) = GameProcess.Run(Path.Combine(_dir.Path, Guid.NewGuid().ToString("N")), TimeSpan.FromMinutes(2), null, args);
        Assert.True(exit == 0, errors);
        Assert.Equal("", errors);
        // Trimming also drops the '\r' of Windows line ends, which would defeat whole-line matches
        // such as "Scene loaded: Persistent".
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_runs_report_their_levels_and_log_only_with_verbose(bool verbose)
    {
        var lines = Output(verbose ? ["--headless", "--frames", "30", "--verbose"] : ["--headless", "--frames", "30"]);
        Assert.Contains("Level loaded: Level 1 (level id 0)", lines);
        // Checks both ways: an Analytics line fails the quiet case, its absence the verbose one.
        Assert.Equal(verbose, lines.Any(l => l.StartsWith("Analytics (", StringComparison.Ordinal)));
    }

    [DisplayFact]
    public void The_window_prints_nothing_but_the_frame_figures_it_was_asked_for()
    {
        var quiet = Output("--frames", "30");
        Assert.All(quiet, l => Assert.StartsWith("frames: 30,", l));
        var verbose = Output("--frames", "30", "--verbose");
        Assert.Contains("Scene loaded: Persistent", verbose);
        Assert.Contains(verbose, l => l.StartsWith("Analytics (", StringComparison.Ordinal));
    }
}
