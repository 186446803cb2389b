using System.Globalization;
using System.Text.RegularExpressions;
using Railhaul.Engine.Storage;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable started on a store whose numbers lie beyond what an int holds (a hand edit, another build):
/// the money and the level id are read into range and held there while the pilot passes a level and shops, never wrapping negative.
/// </summary>
public sealed class StoredLimitsTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-limits-");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("3000000000", "2147483647", 2147483647, 2147483647)]
    [InlineData("-3000000000", "2147483646", 0, 2147483647)]
    [InlineData("-5", "0", 0, 1)]
    public void Money_and_level_stay_in_range_through_a_played_level(string money, string level, int startMoney, int levelAfter)
    {
        var data = Path.Combine(_dir.Path, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, AppPaths.PreferencesFileName);
        File.WriteAllText(prefs, $$$"""{"Money": {"type": "int", "value": {{{money}}}}, "CurrentLevel": {"type": "int", "value": {{{level}}}}}""");

        var (exit, output, errors) = AutoplayEndToEndTests.RunGame(data, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--levels", "1");
        Assert.True(exit == 0, $"exit {exit}\n{errors}");
        var summary = Regex.Match(output, @"^autoplay: 1 levels passed, money (?<start>-?\d+) -> (?<end>-?\d+)$", RegexOptions.Multiline);
        Assert.True(summary.Success, output);
        Assert.Equal(startMoney, int.Parse(summary.Groups["start"].Value, CultureInfo.InvariantCulture));
        // Every amount the run went through (payouts, purchases) stays a real amount of money.
        Assert.All(Regex.Matches(output, @"money (-?\d+)").Select(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)),
            m => Assert.InRange(m, 0, int.MaxValue));
        var stored = PreferenceStore.Open(prefs);
        Assert.Equal(int.Parse(summary.Groups["end"].Value, CultureInfo.InvariantCulture), stored.GetInt("Money"));
        Assert.Equal(levelAfter, stored.GetInt("CurrentLevel"));
    }
}
