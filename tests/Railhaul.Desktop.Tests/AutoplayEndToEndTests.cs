using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Railhaul.Engine.Analytics;
using Railhaul.Engine.Storage;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable, started as a player would start it, plays three levels with its built-in pilot against a
/// fresh data folder, shopping in the garage between levels; what it leaves in the folder (preferences, item file,
/// analytics outboxes) must agree with what it earned and spent.
/// </summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-e2e-");
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    internal static (int Exit, string Output, string Errors) RunGame(string dataDir, TimeSpan limit, params string[] args)
        => GameProcess.Run(dataDir, limit, null, args);

    private static readonly Regex s_passed = new(@"^autoplay: (?<scene>.+) \(level id (?<id>\d+)\) passed in [\d.]+ s, earned (?<earned>\d+), money (?<money>\d+)$");
    private static readonly Regex s_bought = new(@"^autoplay: bought (?<vehicle>.+) for (?<price>\d+), money (?<money>\d+)$");

    [Fact]
    public void Three_levels_played_by_the_pilot_pay_what_the_finishes_counted_and_the_garage_takes_what_it_bought()
    {
        var data = Path.Combine(_dir, "data");
        var (exit, output, errors) = RunGame(data, TimeSpan.FromMinutes(4), "--headless", "--autoplay", "--levels", "3");
        Assert.True(exit == 0, $"exit {exit}\n{errors}\n{output}");

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var passes = lines.Select(l => s_passed.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(["Level 1", "Level 2", "Level 3"], passes.Select(m => m.Groups["scene"].Value));
        Assert.Equal([0, 1, 2], passes.Select(m => int.Parse(m.Groups["id"].Value, CultureInfo.InvariantCulture)));
        var earned = passes.Select(m => int.Parse(m.Groups["earned"].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.All(earned, e => Assert.True(e > 0, $"a level paid nothing: {string.Join(", ", earned)}"));
        // Later levels are richer: more carts, more portals.
        Assert.True(earned[0] < earned[1] && earned[1] < earned[2], $"earnings do not rise: {string.Join(", ", earned)}");

        // The first two levels pay for at least the first random purchase, made on the tap-to-play screen before
        // the third: each one takes its price from the money.
        int level3Loaded = Array.IndexOf(lines, "Level loaded: Level 3 (level id 2)");
        int level3Passed = Array.FindIndex(lines, l => l.StartsWith("autoplay: Level 3 ", StringComparison.Ordinal));
        var purchases = lines.Select((l, i) => (Match: s_bought.Match(l), Line: i)).Where(p => p.Match.Success).ToList();
        Assert.NotEmpty(purchases);
        Assert.All(purchases, p => Assert.InRange(p.Line, level3Loaded + 1, level3Passed - 1));
        int money = earned[0] + earned[1], spent = 0;
        foreach (var (m, _) in purchases)
        {
            int price = int.Parse(m.Groups["price"].Value, CultureInfo.InvariantCulture);
            Assert.True(price > 0 && price <= money, $"bought for {price} with {money}");
            money -= price;
            spent += price;
            Assert.Equal(money, int.Parse(m.Groups["money"].Value, CultureInfo.InvariantCulture));
        }
        var bought = purchases.Select(p => p.Match.Groups["vehicle"].Value).ToList();
        Assert.Equal(bought.Count, bought.Distinct().Count());
        Assert.Equal("200", purchases[0].Match.Groups["price"].Value);

        int total = earned.Sum() - spent;
        Assert.Equal($"autoplay: 3 levels passed, money 0 -> {total}", lines[^1]);
        Assert.Single(lines, l => l.StartsWith("autoplay: 3 levels passed", StringComparison.Ordinal));

        // What is stored is what the finishes paid less what the garage took, the level reached moved on by three,
        // and the vehicles bought are owned, the last of them the one driven.
        var prefs = PreferenceStore.Open(Path.Combine(data, AppPaths.PreferencesFileName));
        Assert.Equal(total, prefs.GetInt("Money", -1));
        Assert.Equal(3, prefs.GetInt("CurrentLevel", -1));
        Assert.Equal(bought[^1], prefs.GetString("ChosenVehicle"));
        var owned = ItemFile.Read(ItemFile.PathIn(data)).Where(i => i.isAvailableCar).Select(i => i.itemName).ToList();
        Assert.All(bought, v => Assert.Contains(v, owned));
        Assert.Equal(bought.Count + 1, owned.Count);

        // Both services heard of every start and completion, with the id of the level played.
        var events = Records(Path.Combine(data, "analytics", "events.jsonl"))
            .Where(r => r.TryGetProperty("name", out var n) && n.GetString() is "Level Started" or "Level Completed")
            .Select(r => $"{r.GetProperty("name").GetString()} {r.GetProperty("properties").GetProperty("level").GetInt32()}")
            .ToList();
        Assert.Equal(["Level Started 0", "Level Completed 0", "Level Started 1", "Level Completed 1", "Level Started 2", "Level Completed 2"], events);
        var progression = Records(Path.Combine(data, "analytics", "progression.jsonl"))
            .Select(r => $"{r.GetProperty("status").GetString()} {r.GetProperty("progression01").GetString()} {r.GetProperty("progression02").GetString()}")
            .ToList();
        Assert.Equal(["Start Level Started 0", "Complete Level Completed 0", "Start Level Started 1", "Complete Level Completed 1",
                      "Start Level Started 2", "Complete Level Completed 2"], progression);
    }

    [Fact]
    public void A_level_the_pilot_cannot_finish_fails_the_run_with_the_reason()
    {
        // The same content with the first level's finish moved out of reach.
        var content = Path.Combine(_dir, "content");
        Folders.Copy(GameSession.DefaultContentDirectory, content);
        var level = Path.Combine(content, "scenes", "Level 1.scene.json");
        string text = File.ReadAllText(level);
        string moved = Regex.Replace(text, @"(""prefab"": ""prefabs/Finish/Finish 10"",\s*""id"": ""finish"",\s*""position"": \[0, 0, )150(\])", "${1}5000$2");
        Assert.NotEqual(text, moved);
        File.WriteAllText(level, moved);

        var (exit, output, errors) = RunGame(Path.Combine(_dir, "data"), TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--levels", "3", "--content", content);
        Assert.Equal(1, exit);
        Assert.Contains("autoplay: Level 1 (level id 0) was not finished within 120 s of play", errors);
        Assert.Contains("of the finish at z 5000", errors);
        Assert.DoesNotContain("levels passed", output);
    }

    private static IEnumerable<JsonElement> Records(string path)
        => AnalyticsOutbox.ReadAllRecords(path).Select(line => JsonDocument.Parse(line).RootElement);
}
