using Raylib_cs;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable draws the demo scene in its 540×960 window and saves the last frame; the picture must
/// show a lit scene (not blank, not one colour) with the UI's caption readable.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-shot-");
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    private (int Exit, string Output) RunGame(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run(Path.Combine(_dir, "data"), TimeSpan.FromMinutes(2), null, args);
        return (exit, output + errors);
    }

    private sealed class Picture : IDisposable
    {
        private readonly Image _image;

        public Picture(string path)
        {
            _image = Raylib.LoadImage(path);
            Assert.True(_image.Width > 0, $"{path} is not a readable PNG");
        }

        public int Width => _image.Width;
        public int Height => _image.Height;

        public Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    private static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [DisplayFact]
    public void The_demo_scene_draws_a_lit_world_and_readable_ui_text()
    {
        var shot = Path.Combine(_dir, "demo.png");
        var (exit, output) = RunGame("--demo", "--frames", "30", "--screenshot", shot);
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);

        using var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));

        // The 3D view (upper half): many colours, lit faces of differing brightness.
        var colours = new HashSet<uint>();
        long sum = 0, sumSq = 0; int n = 0;
        for (int y = 150; y < 540; y += 3)
            for (int x = 0; x < pic.Width; x += 3)
            {
                var c = pic.At(x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                int l = c.R + c.G + c.B;
                sum += l; sumSq += (long)l * l; n++;
            }
        double mean = (double)sum / n, sd = Math.Sqrt((double)sumSq / n - mean * mean);
        Assert.True(colours.Count > 200, $"the 3D view has only {colours.Count} colours");
        Assert.True(sd > 40, $"the 3D view is nearly uniform (brightness sd {sd:0.0})");

        // The caption (bottom centre, 980×150 reference units 60 above the bottom, at half scale: x 25..515,
        // y 855..930): white glyphs on its dark chip. Its left end holds no text and gives the background.
        var background = pic.At(40, 892);
        Assert.True(background.R + background.G + background.B < 200, $"the caption's chip is not dark: {background}");
        int textPixels = 0, total = 0;
        for (int y = 875; y < 910; y++)
            for (int x = 60; x < 480; x++)
            {
                total++;
                var c = pic.At(x, y);
                if (Distance(c, background) > 150 && c.R > 200 && c.G > 200 && c.B > 200) textPixels++;
            }
        double share = (double)textPixels / total;
        Assert.True(share is > 0.05 and < 0.6, $"white text covers {share:P0} of the caption's box; expected the glyphs of words");
        int edgeDiffers = 0;
        for (int y = 870; y < 915; y++)
            for (int x = 28; x < 44; x++)
                if (Distance(pic.At(x, y), background) > 60) edgeDiffers++;
        Assert.True(edgeDiffers < 20, "the caption's empty end is not plain background");

        Assert.Contains("Screenshot saved to", output);

        // The window's own report: drawing the scene makes no garbage frame after frame.
        var m = System.Text.RegularExpressions.Regex.Match(output, @"allocated (\d+) B/frame");
        Assert.True(m.Success, output);
        Assert.True(int.Parse(m.Groups[1].Value) <= 16, $"the frame loop allocates: {m.Value}");
    }

    /// <summary>The colour most often found in a box of the picture.</summary>
    private static Raylib_cs.Color Dominant(Picture pic, int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = pic.At(x, y);
                uint key = (uint)(c.R << 16 | c.G << 8 | c.B);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        uint best = counts.MaxBy(kv => kv.Value).Key;
        return new Raylib_cs.Color((byte)(best >> 16), (byte)(best >> 8), (byte)best, (byte)255);
    }

    /// <summary>Share of a box's pixels that <paramref name="glyph"/> takes for a glyph.</summary>
    private static double GlyphShare(Picture pic, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> glyph)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                total++;
                if (glyph(pic.At(x, y))) hits++;
            }
        return (double)hits / total;
    }

    [DisplayFact]
    public void The_garage_shows_a_lit_vehicle_its_colours_and_a_readable_top_bar()
    {
        var shot = Path.Combine(_dir, "garage.png");
        // The garage line is development output, printed with --verbose.
        var (exit, output) = RunGame("--garage", "--frames", "120", "--screenshot", shot, "--verbose");
        Assert.True(exit == 0, output);
        Assert.Contains("Garage opened", output);
        if (Environment.GetEnvironmentVariable("RAILHAUL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "garage.png"), overwrite: true);
        }
        using var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));

        // The stand (between the top bar and the colour strip, 95..555 at half scale): the chosen vehicle, the
        // signal-red engine of a new player, lit so that its faces differ in brightness.
        var colours = new HashSet<uint>();
        long sum = 0, sumSq = 0; int n = 0, red = 0;
        for (int y = 150; y < 500; y += 2)
            for (int x = 60; x < 480; x += 2)
            {
                var c = pic.At(x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                int l = c.R + c.G + c.B;
                sum += l; sumSq += (long)l * l; n++;
                if (c.R > 150 && c.R > c.G + 80 && c.R > c.B + 80) red++;
            }
        double mean = (double)sum / n, sd = Math.Sqrt((double)sumSq / n - mean * mean);
        Assert.True(colours.Count > 200, $"the stand shows only {colours.Count} colours");
        Assert.True(sd > 40, $"the stand is nearly uniform (brightness sd {sd:0.0})");
        Assert.True((double)red / n > 0.04, $"the red engine covers only {(double)red / n:P1} of the stand");

        // The colour strip (555..655): the centred panel in the middle, the next ones a pitch of 87 px apart; each
        // swatch's top band (above its buy caption) holds its colour. The engine's first three colours: red, blue, lime.
        var swatches = new Raylib_cs.Color[3];
        for (int k = 0; k < swatches.Length; k++)
        {
            int cx = 270 + 87 * k;
            swatches[k] = Dominant(pic, cx - 20, 566, cx + 20, 578);
            var s = swatches[k];
            Assert.True(Math.Max(s.R, Math.Max(s.G, s.B)) - Math.Min(s.R, Math.Min(s.G, s.B)) > 80, $"swatch {k} is not a colour: {s}");
        }
        for (int a = 0; a < swatches.Length; a++)
            for (int b = a + 1; b < swatches.Length; b++)
                Assert.True(Distance(swatches[a], swatches[b]) > 150, $"swatches {a} and {b} look alike: {swatches[a]} / {swatches[b]}");

        // The top bar (0..95): the yellow title in the middle on the dark bar, and the white PLAY label on its green button.
        var bar = pic.At(165, 47);
        Assert.True(bar.R + bar.G + bar.B < 200, $"the top bar is not dark behind the title: {bar}");
        double title = GlyphShare(pic, 175, 25, 325, 70, c => c.R > 200 && c.G > 160 && c.B < 140);
        Assert.True(title is > 0.08 and < 0.6, $"yellow text covers {title:P0} of the title's box; expected the glyphs of a word");
        var button = pic.At(20, 47);
        Assert.True(button.G > 150 && button.R < 120, $"the PLAY button is not green at its left end: {button}");
        double play = GlyphShare(pic, 35, 30, 110, 65, c => c.R > 220 && c.G > 220 && c.B > 220);
        Assert.True(play is > 0.08 and < 0.6, $"white text covers {play:P0} of the PLAY label's box");
    }

    [DisplayFact]
    public void Progress_that_cannot_be_saved_is_told_in_a_band_of_text_at_the_foot_of_the_window()
    {
        static bool Red(Raylib_cs.Color c) => c.R > 80 && c.R - c.G > 50 && c.R - c.B > 50;
        // How high a red band reaches up the left margin, and how much white text it holds.
        static (int Band, int Text, string Output) Foot(ScreenshotTests t, string name)
        {
            var shot = Path.Combine(t._dir, name);
            var (exit, output) = t.RunGame("--demo", "--frames", "30", "--screenshot", shot);
            Assert.True(exit == 0, output);
            using var pic = new Picture(shot);
            int band = 0;
            while (band < pic.Height && Red(pic.At(3, pic.Height - 1 - band)) && Red(pic.At(pic.Width - 4, pic.Height - 1 - band))) band++;
            int text = 0;
            for (int y = pic.Height - band; y < pic.Height; y++)
                for (int x = 0; x < pic.Width; x++)
                {
                    var c = pic.At(x, y);
                    if (c.R > 170 && c.G > 170 && c.B > 170) text++;
                }
            return (band, text, output);
        }

        var plain = Foot(this, "saved.png");
        Assert.True(plain.Band < 5, $"the foot of a normal run is already red ({plain.Band} rows)");
        Directory.Delete(Path.Combine(_dir, "data"), recursive: true);
        Directory.CreateDirectory(Path.Combine(_dir, "data", "preferences.json"));

        var told = Foot(this, "unsaved.png");
        Assert.True(told.Band is > 20 and < 120, $"no notice band at the foot of the window ({told.Band} rows)");
        Assert.True(told.Text > 100, $"the notice band holds no text ({told.Text} white pixels)");
        var m = System.Text.RegularExpressions.Regex.Match(told.Output, @"allocated (\d+) B/frame");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) <= 16, $"drawing the notice allocates: {m.Value}");
    }

    [DisplayFact]
    public void A_screenshot_path_in_a_missing_folder_is_created()
    {
        var shot = Path.Combine(_dir, "deep", "er", "frame.png");
        var (exit, output) = RunGame("--demo", "--frames", "3", "--screenshot", shot);
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(shot), output);
    }

    [DisplayTheory]
    [InlineData("a folder name too long to make", "--demo")]
    [InlineData("a folder name too long to make", "--headless", "--demo")]
    [InlineData("a file name that is a broken link", "--demo")]
    [InlineData("a file name that is a broken link", "--headless", "--demo")]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_reason(string path, params string[] mode)
    {
        // Paths the checks before the run let through: only writing the picture finds out.
        string shot;
        if (path.StartsWith("a folder", StringComparison.Ordinal)) shot = Path.Combine(_dir, new string('d', 300), "frame.png");
        else File.CreateSymbolicLink(shot = Path.Combine(_dir, "frame.png"), Path.Combine(_dir, "nowhere", "frame.png"));
        var (exit, output) = RunGame([.. mode, "--frames", "3", "--screenshot", shot]);
        Assert.True(exit == 1, output);
        Assert.Contains($"Could not save the screenshot to {shot}", output);
        Assert.DoesNotContain("   at ", output);
    }

    [DisplayFact]
    public void A_headless_run_draws_its_last_frame_at_the_size_of_its_screen()
    {
        var shot = Path.Combine(_dir, "headless.png");
        var (exit, output) = RunGame("--headless", "--demo", "--frames", "20", "--screenshot", shot);
        Assert.True(exit == 0, output);
        using var pic = new Picture(shot);
        Assert.Equal((1080, 1920), (pic.Width, pic.Height));
        var corner = pic.At(5, 5);
        int differing = 0;
        for (int y = 0; y < pic.Height; y += 40)
            for (int x = 0; x < pic.Width; x += 40)
                if (Distance(pic.At(x, y), corner) > 30) differing++;
        Assert.True(differing > 300, $"only {differing} sampled points differ from the corner");
    }
}
