using Raylib_cs;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The window under autoplay (a fixed 1/60 s per drawn frame, so frame N always shows the same moment): the first
/// level in play and its score view, each saved and checked to be a drawn scene rather than a blank or one-colour frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelScreenshotTests : IDisposable
{
    // Frame 700: about eleven seconds into Level 1, the train on the track. Frame 1500: the vehicle crossed the
    // finish about three seconds earlier; the arrow has risen along the score scale.
    private const int InPlayFrame = 700, ScoreViewFrame = 1500;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhaul-level-shot-" + Guid.NewGuid().ToString("N"));

    public LevelScreenshotTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Shoot(string name, int frame, params string[] more)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var (exit, output, errors) = AutoplayEndToEndTests.RunGame(Path.Combine(_dir, "data-" + name), TimeSpan.FromMinutes(4),
            ["--autoplay", "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, .. more]);
        Assert.True(exit == 0, $"exit {exit}\n{errors}\n{output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        // Keep the pictures where a person can look at them when asked to.
        if (Environment.GetEnvironmentVariable("RAILHAUL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return shot;
    }

    /// <summary>Colour statistics of a band of the picture, sampled every third pixel.</summary>
    private static (int Colours, double BrightnessSd, double Share) Measure(string path, int fromY, int toY, Func<Color, bool> kind)
        => Measure(path, fromY, toY, 0, 540, kind);

    /// <summary>The same, of the columns from <paramref name="fromX"/> to <paramref name="toX"/> only.</summary>
    private static (int Colours, double BrightnessSd, double Share) Measure(string path, int fromY, int toY, int fromX, int toX, Func<Color, bool> kind)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<uint>();
            long sum = 0, sumSq = 0; int n = 0, matching = 0;
            for (int y = fromY; y < toY; y += 3)
                for (int x = fromX; x < toX; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    int l = c.R + c.G + c.B;
                    sum += l; sumSq += (long)l * l; n++;
                    if (kind(c)) matching++;
                }
            double mean = (double)sum / n;
            return (colours.Count, Math.Sqrt((double)sumSq / n - mean * mean), (double)matching / n);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Red(Color c) => c.R > 150 && c.R > c.G + 70 && c.R > c.B + 70;
    private static bool Blue(Color c) => c.B > 150 && c.B > c.R + 60;

    [DisplayFact]
    public void The_first_level_in_play_and_its_score_view_are_drawn()
    {
        // Below the HUD's top bar: the track, the vehicle (red) and its train.
        var play = Measure(Shoot("level-1-play", InPlayFrame), 200, 960, Red);
        Assert.True(play.Colours > 300, $"the level in play has only {play.Colours} colours");
        Assert.True(play.BrightnessSd > 25, $"the level in play is nearly uniform (brightness sd {play.BrightnessSd:0.0})");
        Assert.True(play.Share > 0.01, $"the red vehicle covers only {play.Share:P1} of the view");

        // The score scale fills the view: its lowest steps are blue, which the level in play does not show.
        var score = Measure(Shoot("level-1-score", ScoreViewFrame), 200, 960, Blue);
        Assert.True(score.Colours > 200, $"the score view has only {score.Colours} colours");
        Assert.True(score.BrightnessSd > 25, $"the score view is nearly uniform (brightness sd {score.BrightnessSd:0.0})");
        Assert.True(score.Share > 0.05, $"the score scale's blue steps cover only {score.Share:P1} of the view");
        Assert.True(Measure(Path.Combine(_dir, "level-1-play.png"), 200, 960, Blue).Share < score.Share / 3,
            "the view in play already shows as much of the scale's blue as the score view");
    }

    public enum Theme { Jungle, DesertMine, Snow, Volcanic }

    private static bool Looks(Theme theme, Color c) => theme switch
    {
        Theme.Jungle => c.G > c.R + 40 && c.G > c.B + 40,
        Theme.DesertMine => c.R > 200 && c.G > 140 && c.R > c.B + 70,
        Theme.Snow => c.R > 215 && c.G > 215 && c.B > 225,
        _ => c.R + c.G + c.B < 330 && Math.Abs(c.R - c.B) < 45 && c.R >= c.G,
    };

    // Frame 1200: twenty seconds into the level, the train some carts long and loaders or pistons beside it.
    [DisplayTheory]
    [InlineData(4, Theme.Jungle)]
    [InlineData(5, Theme.DesertMine)]
    [InlineData(6, Theme.Snow)]
    [InlineData(7, Theme.Volcanic)]
    public void Each_theme_in_play_shows_its_own_ground_and_the_train_on_the_track_bed(int level, Theme theme)
    {
        var shot = Shoot($"level-{level}-play", 1200, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var play = Measure(shot, 200, 960, c => Looks(theme, c));
        Assert.True(play.Colours > 300, $"level {level} in play has only {play.Colours} colours");
        Assert.True(play.BrightnessSd > 25, $"level {level} in play is nearly uniform (brightness sd {play.BrightnessSd:0.0})");
        // Its ground and bed are what the theme looks like, and more so than any other theme's.
        var shares = Enum.GetValues<Theme>().ToDictionary(t => t, t => Measure(shot, 200, 960, c => Looks(t, c)).Share);
        string all = string.Join(", ", shares.Select(kv => $"{kv.Key} {kv.Value:P1}"));
        Assert.True(shares[theme] > 0.15, $"level {level} does not look {theme}: {all}");
        Assert.All(shares.Where(kv => kv.Key != theme), kv => Assert.True(kv.Value < shares[theme], $"level {level} looks more {kv.Key} than {theme}: {all}"));
        // The red vehicle is on the bed, in the middle half of the view, not on the ground beside it.
        var vehicle = Measure(shot, 300, 700, 135, 405, Red);
        Assert.True(vehicle.Share > 0.02, $"the red vehicle covers only {vehicle.Share:P1} of the track bed in view");
    }
}

/// <summary>Tests that open a window take turns: a window that loses focus to another one pauses.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
