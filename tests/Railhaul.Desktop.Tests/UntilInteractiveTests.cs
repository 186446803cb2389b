using System.Globalization;
using System.Text.RegularExpressions;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// --until-interactive, which the cold-start bench reads: the window quits at the first drawn frame that accepts a
/// tap and prints when that frame was shown; it is refused where there is no window start to time.
/// </summary>
public sealed partial class UntilInteractiveTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-interactive-");

    public void Dispose() => _dir.Dispose();

    [GeneratedRegex(@"^interactive at (\d+) \(frame (\d+)\)$", RegexOptions.Multiline)]
    private static partial Regex InteractiveLine();

    [DisplayFact]
    public void The_window_quits_at_the_first_frame_that_takes_a_tap_and_says_when()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (exit, output, errors) = GameProcess.Run(Path.Combine(_dir.Path, "data"), TimeSpan.FromMinutes(1), null, "--until-interactive", "--no-record", "--verbose");
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.True(exit == 0, $"exit {exit}\n{errors}\n{output}");
        var m = InteractiveLine().Match(output.Replace("\r", ""));
        Assert.True(m.Success, output);
        long at = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(at, before, after);
        Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) >= 1, output);
        // The first frames may run before the window draws, but the frame that takes the tap comes after the first
        // level is in: a tap before it would start a run with no level.
        int level = output.IndexOf("Level loaded: ", StringComparison.Ordinal);
        Assert.True(level >= 0 && level < m.Index, output);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--demo")]
    public void It_is_refused_without_the_game_window_to_time(string other)
    {
        var (exit, _, errors) = GameProcess.Run(Path.Combine(_dir.Path, "data"), TimeSpan.FromMinutes(1), null, "--until-interactive", other);
        Assert.Equal(2, exit);
        Assert.Contains("--until-interactive times the window's start", errors);
    }
}
