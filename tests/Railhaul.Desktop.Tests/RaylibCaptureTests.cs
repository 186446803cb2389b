using Raylib_cs;
using Railhaul.Desktop.Platform;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// raylib answers F12 on its own by writing "screenshotNNN.png" where the window was opened. The game's window must
/// keep that picture out of the player's folders, so that F12 leaves exactly the one picture the game saves.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibCaptureTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-cwd-");
    private string _cwd => _temp.Path;
    private readonly string _before = Environment.CurrentDirectory;

    public RaylibCaptureTests()
    {
        Environment.CurrentDirectory = _cwd;
    }

    public void Dispose()
    {
        Environment.CurrentDirectory = _before;
        _temp.Dispose();
    }

    [DisplayFact]
    public void Raylibs_own_capture_lands_in_a_private_folder_that_is_emptied_and_removed()
    {
        // No hidden-window flag: raylib keeps config flags for every later window this process opens.
        Assert.True(RaylibWindow.Open(64, 64, "capture probe"));
        string? folder = RaylibWindow.CaptureFolder;
        try
        {
            Assert.Equal(_cwd, Environment.CurrentDirectory);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            // What raylib's F12 handler calls, with the name it gives.
            Raylib.TakeScreenshot("screenshot000.png");

            Assert.Empty(Directory.EnumerateFileSystemEntries(_cwd));
            Assert.NotNull(folder);
            Assert.True(File.Exists(Path.Combine(folder, "screenshot000.png")), "raylib wrote its capture somewhere else");
            RaylibWindow.DiscardCaptures();
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            RaylibWindow.Close();
        }
        Assert.False(Directory.Exists(folder));
        Assert.Null(RaylibWindow.CaptureFolder);
    }
}
