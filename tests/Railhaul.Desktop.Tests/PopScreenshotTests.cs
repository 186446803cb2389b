using Raylib_cs;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// A "+N" pop in the real window. The pilot's run is the same frame for frame headless and under autoplay in the
/// window, so the game is first played in this process to find the frame the first pop appears; then the window is
/// shot a little after that, and a little before it, when no pop shows. The pop's yellow must be in the first
/// picture and not in the second, both being drawn scenes rather than blank frames.
/// </summary>
[Collection(GameInProcessCollection.Name)]   // runs alone, so no other window takes the focus meanwhile
public sealed class PopScreenshotTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-pop-shot-");

    public void Dispose() => _dir.Dispose();

    private static int FirstPopFrame(string dataDir)
    {
        using var game = new GameDriver(dataDir, new AutoPilot());
        var pops = new List<ValuePop>();
        for (int i = 0; i < 60 * 60; i++)
        {
            game.Frame();
            pops.Clear();
            EngineObject.FindObjectsOfType(pops);
            if (pops.Exists(p => p.IsShowing)) return game.FrameCount;
        }
        Assert.Fail("no pop showed in the first minute of play");
        return 0;
    }

    /// <summary>Frame <paramref name="frame"/> of the pilot's run in the window, saved where a person can look at it when asked to.</summary>
    private string Shoot(string name, int frame)
    {
        string folder = Environment.GetEnvironmentVariable("RAILHAUL_KEEP_SCREENSHOTS") is { Length: > 0 } keep ? keep : _dir.Path;
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, name + ".png");
        File.Delete(shot);
        var run = AutoplayEndToEndTests.RunGame(Path.Combine(_dir.Path, "data-" + name), TimeSpan.FromMinutes(3),
            "--autoplay", "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(run.Exit == 0 && File.Exists(shot), $"exit {run.Exit}, {(File.Exists(shot) ? "" : "no ")}picture\n{run.Errors}\n{run.Output}");
        return shot;
    }

    /// <summary>Below the HUD's top bar: how many colours, how varied the brightness, how many pixels of the pop's yellow.</summary>
    private static (int Colours, double BrightnessSd, int Yellow) Measure(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a readable PNG");
            var colours = new HashSet<uint>();
            long sum = 0, sumSq = 0;
            int n = 0, yellow = 0;
            for (int y = image.Height / 5; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                    int l = c.R + c.G + c.B;
                    sum += l; sumSq += (long)l * l; n++;
                    // The pop's gold (#FFD21F) as drawn, edges included; not the sand, the grass or the red engine.
                    if (c.R > 235 && c.G is >= 180 and <= 235 && c.B < 100) yellow++;
                }
            double mean = (double)sum / n;
            return (colours.Count, Math.Sqrt((double)sumSq / n - mean * mean), yellow);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void The_first_coupling_pop_is_drawn_in_play()
    {
        int first = FirstPopFrame(Path.Combine(_dir.Path, "data-probe"));
        // 13 frames in, the pop is at full size; 30 frames before it the train is on its way with nothing to show.
        var pop = Measure(Shoot("coupling-pop", first + 13));
        var quiet = Measure(Shoot("before-coupling-pop", first - 30));
        foreach (var (name, m) in new[] { ("with the pop", pop), ("before it", quiet) })
        {
            Assert.True(m.Colours > 300, $"the view {name} has only {m.Colours} colours");
            Assert.True(m.BrightnessSd > 25, $"the view {name} is nearly uniform (brightness sd {m.BrightnessSd:0.0})");
        }
        Assert.True(pop.Yellow > quiet.Yellow + 600, $"the pop's yellow covers {pop.Yellow} pixels, {quiet.Yellow} before it showed");
    }
}
