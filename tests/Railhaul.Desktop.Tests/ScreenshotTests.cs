using Raylib_cs;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable draws the demo scene in its 540×960 window and saves the last frame; the picture must
/// show a lit scene (not blank, not one colour) with the UI's caption readable.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhaul-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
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
