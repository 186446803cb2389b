using System.Diagnostics;
using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using EngineInput = Railhaul.Engine.Input.Input;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Clicks that arrive between two polls of the window, on the pinned raylib: the button hook must find its way
/// into raylib's library and catch both halves of a click that raylib's own state never shows.
/// </summary>
public sealed class WindowClickTests : IClassFixture<WindowClickTests.ProbeWindow>
{
    private const string Title = "railhaul-click-probe";

    /// <summary>One small window for the class: raylib is opened once in this process, not once per case.</summary>
    public sealed class ProbeWindow : IDisposable
    {
        public ProbeWindow()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Open = RaylibWindow.Open(240, 240, Title);
            // raylib keeps config flags from windows opened before in this process; this one must be shown to take clicks.
            if (Open && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        public bool Open { get; }

        public void Dispose()
        {
            if (Open) RaylibWindow.Close();
        }
    }

    private readonly ProbeWindow _window;

    public WindowClickTests(ProbeWindow window) => _window = window;

    [Fact]
    public void The_button_callback_setter_is_found_in_the_shipped_raylib_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var at = GlfwButtonHook.FindSetter(out string? why);
        Assert.True(at != IntPtr.Zero, why);
    }

    [DisplayTheory]
    [InlineData("mousemove --window %1 60 80 click 1", "down at 60,160 | up")]
    [InlineData("key --window %1 space", "Space down | Space up")]
    public void A_press_and_release_that_come_in_one_poll_reach_the_game_as_two_frames(string action, string expected)
    {
        Assert.True(_window.Open, "the probe window did not open");
        using var host = new EngineHost(new World { RethrowExceptions = true });
        InputSystem.Install(host.World, new RaylibInputSource());
        Poll(host, 3);
        Assert.True(GlfwButtonHook.Installed);

        // Only a mapped window takes the focus: under load the window may exist a moment before it is shown.
        Xdotool($"search --sync --onlyvisible --name {Title} windowfocus --sync {action}");
        var seen = new List<string>();
        bool raylibSawIt = false;
        for (int i = 0; i < 20 && seen.Count < 2; i++)
        {
            Poll(host, 1);
            raylibSawIt |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (EngineInput.GetMouseButtonDown(0)) seen.Add($"down at {EngineInput.MousePosition.X:0},{EngineInput.MousePosition.Y:0}");
            if (EngineInput.GetMouseButtonUp(0)) seen.Add("up");
            if (EngineInput.GetKeyDown(KeyCode.Space)) seen.Add("Space down");
            if (EngineInput.GetKeyUp(KeyCode.Space)) seen.Add("Space up");
        }
        // Raylib's own button state never shows the click.
        Assert.False(raylibSawIt && action.Contains("click"), "raylib saw the click itself; this test no longer shows that the hook is needed");
        Assert.Equal(expected, string.Join(" | ", seen));
    }

    private static void Poll(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            host.RunFrames(1, 1f / 60f);
        }
    }

    private static void Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish");
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
    }
}
