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

    private readonly TempFolder _temp = new("railhaul-level-shot-");
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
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

    // Level 3, played from a fresh start: frame 2470, the arrow near the top of its rise to the 1600 step (of a
    // scale from 0 to 2900); frame 2650, the win panel open a quarter of a second, its amount still counting.
    // Level 1 frame 1290: the engine at the finish line, the banner across the view with the multiplier strips
    // and the score scale behind it.
    private const int RiseFrame = 2470, WinCountFrame = 2650, BannerFrame = 1290;

    // Where the HUD stays during the count, in pixels of the 540×960 window (its layout halved): the level and money
    // boxes above, the count panel below.
    private const int HudTopRowBottom = 80, CountPanelTop = 875;

    private sealed class Shot : IDisposable
    {
        private readonly Raylib_cs.Image _image;

        public Shot(string path)
        {
            _image = Raylib.LoadImage(path);
            Assert.Equal((540, 960), (_image.Width, _image.Height));
        }

        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        /// <summary>The rows in which some pixel of the column band [x0, x1) is of the kind.</summary>
        public List<int> Rows(int x0, int x1, Func<Color, bool> kind)
        {
            var rows = new List<int>();
            for (int y = 0; y < 960; y++)
                for (int x = x0; x < x1; x++)
                    if (kind(At(x, y))) { rows.Add(y); break; }
            return rows;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    private static bool Near(Color c, int r, int g, int b, int tolerance) => Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) <= tolerance;

    // The scale's steps (blue, green, yellow, orange, lit or shaded) and its red crown.
    private static bool ScaleColour(Color c) =>
        Near(c, 0x5B, 0xC0, 0xEB, 90) || Near(c, 0x9B, 0xC5, 0x3D, 90) || Near(c, 0xFD, 0xE7, 0x4C, 90) || Near(c, 0xFA, 0x79, 0x21, 90) || Near(c, 0xFF, 0x3B, 0x5C, 90);

    private static bool HudBox(Color c) => Near(c, 0x1B, 0x22, 0x30, 40);

    [DisplayFact]
    public void The_score_view_frames_the_whole_scale_and_the_risen_arrow_clear_of_the_hud()
    {
        var path = Shoot("level-3-rise", RiseFrame, "--level", "3");
        var look = Measure(path, 0, 960, Red);
        Assert.True(look.Colours > 200 && look.BrightnessSd > 25, $"the score view is nearly blank ({look.Colours} colours, sd {look.BrightnessSd:0.0})");
        using var shot = new Shot(path);

        // The scale's middle column: from its crown to its lowest step, all between the HUD's top row and its count
        // panel, with some of the world showing in each gap (a box over the scale would meet it edge to edge).
        var scale = shot.Rows(262, 278, ScaleColour);
        Assert.True(scale.Count > 500, $"the scale shows in only {scale.Count} rows of the middle column");
        int top = scale[0], bottom = scale[^1];
        Assert.True(top > HudTopRowBottom + 3, $"the scale's top (row {top}) reaches under the HUD's top row (to row {HudTopRowBottom})");
        Assert.True(bottom < CountPanelTop - 3, $"the scale's foot (row {bottom}) reaches under the count panel (from row {CountPanelTop})");
        Assert.False(HudBox(shot.At(270, top - 2)) || HudBox(shot.At(270, bottom + 2)), "a HUD box touches the scale");
        Assert.True(Near(shot.At(270, top + 1), 0xFF, 0x3B, 0x5C, 90), "the scale's top is not its crown: the scale is cut off");

        // The arrow, left of the scale: seen whole (a fair number of its pink pixels) and in the scale's upper half.
        var arrow = shot.Rows(60, 200, c => Near(c, 0xFF, 0x2E, 0x63, 70));
        Assert.True(arrow.Count >= 8, $"the arrow shows in only {arrow.Count} rows");
        double arrowY = arrow.Average();
        Assert.True(arrowY < (top + bottom) / 2.0, $"the arrow (row {arrowY:0}) is not in the upper half of the scale (rows {top}..{bottom})");
        Assert.True(arrowY > HudTopRowBottom && arrowY < CountPanelTop, "the arrow is under the HUD");
    }

    [DisplayFact]
    public void The_win_panel_shows_mid_count_over_the_score_view()
    {
        var path = Shoot("level-3-win", WinCountFrame, "--level", "3");
        var look = Measure(path, 0, 960, c => Near(c, 0xFF, 0xB0, 0x20, 40));
        Assert.True(look.Colours > 100 && look.BrightnessSd > 20, $"the win view is nearly blank ({look.Colours} colours, sd {look.BrightnessSd:0.0})");
        Assert.True(look.Share > 0.02, $"the panel's ribbon covers only {look.Share:P1} of the view");
        using var shot = new Shot(path);
        // The amount's yellow digits on the card.
        Assert.True(shot.Rows(270, 500, c => Near(c, 0xFF, 0xE2, 0x7A, 40)).Count >= 20, "no amount on the win panel");
    }

    [DisplayFact]
    public void A_label_behind_the_finish_banner_is_hidden_by_it()
    {
        var path = Shoot("level-1-banner", BannerFrame);
        using var shot = new Shot(path);
        bool Banner(Color c) => Near(c, 0xFF, 0x3B, 0x5C, 60);
        // The banner's rows: mostly banner red across the view.
        var rows = new List<int>();
        for (int y = 0; y < 960; y++)
        {
            int red = 0;
            for (int x = 0; x < 540; x += 2) if (Banner(shot.At(x, y))) red++;
            if (red > 270 * 0.35) rows.Add(y);
        }
        Assert.True(rows.Count >= 15, $"the banner shows in only {rows.Count} rows: the frame does not show the finish line");
        // The scale's and the strips' labels are dark navy; the banner's own text is white on a black shadow.
        int labelPixels = 0;
        foreach (int y in rows)
            for (int x = 0; x < 540; x++)
            {
                var c = shot.At(x, y);
                if (c.R < 70 && c.G < 75 && c.B < 95 && c.B > c.R + 8) labelPixels++;
            }
        Assert.True(labelPixels < 10, $"{labelPixels} pixels of label ink on the banner: a label behind it is drawn over it");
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
