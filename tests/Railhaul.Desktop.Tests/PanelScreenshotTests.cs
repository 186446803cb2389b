using Raylib_cs;
using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The settings panel (opened from the tap-to-play screen, music switched off) and the pause panel (Escape in play),
/// drawn by the window's renderer at 540×960 over the level: the level shows dimmed around the card, the ribbon,
/// the switch states and the buttons have their colours where the layout puts them, and the labels are drawn.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class PanelScreenshotTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-panels-");

    public void Dispose() => _dir.Dispose();

    private string Shoot(GameDriver game, string name)
    {
        var path = Path.Combine(_dir.Path, name + ".png");
        var errors = new StringWriter();
        Assert.True(WindowRunner.SaveHeadlessScreenshot(game.World, game.Session.Content.Root, path, errors), errors.ToString());
        if (Environment.GetEnvironmentVariable("RAILHAUL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return path;
    }

    private sealed class Picture : IDisposable
    {
        private readonly Image _image;

        public Picture(string path)
        {
            _image = Raylib.LoadImage(path);
            Assert.Equal((540, 960), (_image.Width, _image.Height));
        }

        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        /// <summary>Share of the box's pixels within a small distance of <paramref name="hex"/>.</summary>
        public double Share(int x0, int y0, int x1, int y1, uint hex)
        {
            int r = (int)(hex >> 16), g = (int)(hex >> 8) & 0xFF, b = (int)hex & 0xFF, hits = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = At(x, y);
                    n++;
                    if (Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b) < 40) hits++;
                }
            return (double)hits / n;
        }

        /// <summary>Number of distinct colours in a band (sampled every other pixel): the level drawn behind, not a flat fill.</summary>
        public int Colours(int y0, int y1)
        {
            var set = new HashSet<uint>();
            for (int y = y0; y < y1; y += 2)
                for (int x = 0; x < 540; x += 2)
                {
                    var c = At(x, y);
                    set.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return set.Count;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    private static void AssertShows(Picture pic, string what, (int X0, int Y0, int X1, int Y1) box, uint colour, double least)
    {
        double share = pic.Share(box.X0, box.Y0, box.X1, box.Y1, colour);
        Assert.True(share >= least, $"{what}: only {share:P0} of ({box.X0},{box.Y0})-({box.X1},{box.Y1}) is #{colour:X6}");
    }

    private static void AssertLabel(Picture pic, string what, (int X0, int Y0, int X1, int Y1) box)
    {
        double white = pic.Share(box.X0, box.Y0, box.X1, box.Y1, 0xFFFFFF);
        Assert.True(white is > 0.04 and < 0.6, $"{what}: white glyphs cover {white:P0} of its box; expected the strokes of a word");
    }

    [DisplayFact]
    public void The_settings_panel_and_the_pause_panel_are_drawn_over_the_level()
    {
        var input = new ScriptedInputSource(540, 960);
        using var game = new GameDriver(Path.Combine(_dir.Path, "data"), input);
        var finger = new Finger(game, input);
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        game.Frames(40);

        finger.Tap("Settings Button");
        finger.Tap("Music");
        using (var pic = new Picture(Shoot(game, "settings-panel")))
        {
            // Card: 430×620 px around (270, 460); ribbon its top 85 px; rows 65 px high at y 290, 370, 450.
            Assert.True(pic.Colours(0, 140) > 60, "the level is not drawn behind the panel");
            AssertShows(pic, "the ribbon", (70, 158, 140, 228), 0xFFB020, 0.9);
            AssertShows(pic, "the sound switch (on)", (345, 278, 365, 302), 0x34C759, 0.9);
            AssertShows(pic, "the music switch (off)", (345, 358, 365, 382), 0x737A8C, 0.9);
            AssertShows(pic, "the vibration switch (on)", (345, 438, 365, 462), 0x34C759, 0.9);
            AssertShows(pic, "RESET PROGRESS", (110, 520, 140, 575), 0xC8473D, 0.9);
            AssertLabel(pic, "the SOUND label", (112, 278, 205, 302));
            AssertLabel(pic, "the BACK label", (225, 655, 315, 685));
        }

        finger.Tap("Back Button");
        finger.Tap("Tap To Play");
        game.Frames(120);
        input.SetKey(KeyCode.Escape, true);
        game.Frame();
        input.SetKey(KeyCode.Escape, false);
        game.Frame();
        using (var pic = new Picture(Shoot(game, "pause-panel")))
        {
            // Card: 380×410 px around (270, 460); ribbon y 255..340; buttons 280×75 px at y 410, 500, 590.
            Assert.True(pic.Colours(0, 200) > 60, "the level is not drawn behind the panel");
            AssertShows(pic, "the ribbon", (100, 262, 160, 332), 0xFFB020, 0.9);
            AssertShows(pic, "RESUME", (135, 380, 175, 440), 0x34C759, 0.9);
            AssertShows(pic, "SETTINGS", (135, 470, 175, 530), 0x3A86FF, 0.9);
            AssertShows(pic, "QUIT", (135, 560, 175, 620), 0xFF5A4E, 0.9);
            AssertLabel(pic, "the RESUME label", (200, 395, 340, 425));
        }
    }
}
