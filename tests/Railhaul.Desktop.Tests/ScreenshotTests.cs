using System.Diagnostics;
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
        var exe = Path.Combine(AppContext.BaseDirectory, "Railhaul.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(_dir, "data"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("The game did not finish its frames in 2 minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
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
