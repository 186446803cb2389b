using Raylib_cs;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The window under autoplay on the rival and drone levels: the rivals' nickname labels and flags are drawn over
/// their trains, and the score table shows at the end of a drone run with a flag on every row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RivalScreenshotTests : IDisposable
{
    // Frame 600: ten seconds into Level 11, the first rival a little ahead on its track to the right. Frame 3000:
    // Level 13's vehicle crossed the finish some seconds before, the score table is up.
    // Frame 200: the rival trains stand beside the player's at the start, all three in view.
    private const int RivalsFrame = 200, TableFrame = 3000;

    private readonly TempFolder _temp = new("railhaul-rival-shot-");
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    private string Shoot(string name, string level, int frame, string? content = null)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var args = new List<string> { "--autoplay", "--scene", level, "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot };
        if (content is not null) args.AddRange(["--content", content]);
        var (exit, output, errors) = AutoplayEndToEndTests.RunGame(Path.Combine(_dir, "data-" + name), TimeSpan.FromMinutes(4), [.. args]);
        Assert.True(exit == 0, $"exit {exit}\n{errors}\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        if (Environment.GetEnvironmentVariable("RAILHAUL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return shot;
    }

    private static Color[,] Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var p = new Color[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++) p[x, y] = Raylib.GetImageColor(image, x, y);
            return p;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Saturated(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 90;
    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    [DisplayFact]
    public void Rival_trains_carry_their_nickname_and_flag()
    {
        var with = Pixels(Shoot("rivals", "Level 11", RivalsFrame));

        // The same moment with the labels switched off in a copy of the content: what differs is the labels.
        var content = Path.Combine(_dir, "content");
        Folders.Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var prefab = Path.Combine(content, "prefabs", "Rivals", "Rival Train.prefab.json");
        var text = File.ReadAllText(prefab);
        const string label = "\"name\": \"Label\",";
        Assert.Contains(label, text);
        File.WriteAllText(prefab, text.Replace(label, label + " \"active\": false,"));
        var without = Pixels(Shoot("rivals-unlabelled", "Level 11", RivalsFrame, content));

        int colours = 0, changed = 0, changedSaturated = 0, changedWhite = 0;
        var seen = new HashSet<uint>();
        for (int y = 0; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                var a = with[x, y];
                seen.Add((uint)(a.R << 16 | a.G << 8 | a.B));
                var b = without[x, y];
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 40) continue;
                changed++;
                if (Saturated(a)) changedSaturated++;
                if (White(a)) changedWhite++;
            }
        colours = seen.Count;
        Assert.True(colours > 300, $"the level in play has only {colours} colours");
        Assert.True(changed > 150, $"the rival labels change only {changed} pixels");
        Assert.True(changedSaturated > 60, $"no flag to be seen: {changedSaturated} saturated pixels where the labels are");
        Assert.True(changedWhite > 15, $"no nickname to be seen: {changedWhite} white pixels where the labels are");
    }

    [DisplayFact]
    public void The_score_table_shows_at_the_end_of_a_drone_run()
    {
        var p = Pixels(Shoot("score-table", "Level 13", TableFrame));
        // The board: anchored to the top of the screen, 860 of 1080 canvas units wide (430 of 540 pixels).
        int dark = 0, saturated = 0, n = 0;
        var seen = new HashSet<uint>();
        for (int y = 40; y < 280; y++)
            for (int x = 70; x < 470; x++)
            {
                var c = p[x, y];
                n++;
                seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                if (c.R < 70 && c.G < 80 && c.B < 100) dark++;
                if (Saturated(c)) saturated++;
            }
        Assert.True(dark > n * 0.4, $"no dark board at the top: {dark} of {n} pixels");
        Assert.True(saturated > 400, $"no flags or title on the board: {saturated} saturated pixels");
        Assert.True(seen.Count > 60, $"the board is nearly one colour: {seen.Count} colours");
    }
}
