/*
 * Launches the real game process with arguments or an environment it must turn down, then judges
 * the exit code and what was printed. The constructor fills a temporary folder, fresh for each
 * test case, with the obstacles the bad paths run into. Run starts the process and AssertRefused
 * checks the outcome: 2 for a bad option value, 1 for a display that is missing or unfit. The last
 * test brings up its own X server and must stop it again.
 */
using System.Diagnostics;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable refuses what it cannot do before it runs anything: a clear message and a non-zero exit, never
/// a crash, a stack trace or a silent fallback to a default.
/// </summary>
public sealed class StartupRefusalTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-refusal-");

    public StartupRefusalTests()
    {
        File.WriteAllText(Path.Combine(_dir.Path, "plain"), "a file, not a folder");
        Directory.CreateDirectory(Path.Combine(_dir.Path, "folder"));
        // A link can be created without its target, and "nowhere" is not made here, so the link
        // dangles.
        File.CreateSymbolicLink(Path.Combine(_dir.Path, "broken-link"), Path.Combine(_dir.Path, "nowhere"));
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>A display number nothing serves: no X socket of that number on this machine.</summary>
    internal static string UnservedDisplay()
    {
        // Either a lock file or a socket rules a number out, so with only 180 taken the result is
        // :181. The return is the only way out of the loop.
        for (int n = 180; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !Path.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases write {dir} and the real folder path is
    /// filled in here.
    /// </summary>
    private (int Exit, string Output, string Errors) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
        => GameProcess.Run(Path.Combine(_dir.Path, "data"), TimeSpan.FromMinutes(1), environment,
            args.Select(a => a.Replace("{dir}", _dir.Path, StringComparison.Ordinal)).ToArray());

    private static void AssertRefused((int Exit, string Output, string Errors) run, int exit, string message)
    {
        var all = $"exit {run.Exit}\n{run.Errors}\n{run.Output}";
        // The exit code is checked first, with both outputs as the failure message, so a run that
        // ended some other way shows what it printed.
        Assert.True(run.Exit == exit, all);
        Assert.Contains(message, run.Errors);
        // .NET begins each frame of a printed stack trace with this indented "at", so its absence
        // shows the refusal was not an unhandled exception.
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.DoesNotContain("Scene loaded", run.Output);
    }

    [Theory]
    [InlineData("--data-dir", "", "Option --data-dir needs a value that is not blank")]
    [InlineData("--data-dir", "   ", "Option --data-dir needs a value that is not blank")]
    [InlineData("--content", "", "Option --content needs a value that is not blank")]
    [InlineData("--screenshot", "{dir}/plain/shot.png", "is a file, not a folder")]
    [InlineData("--screenshot", "{dir}/plain/deeper/shot.png", "is a file, not a folder")]
    [InlineData("--screenshot", "{dir}/broken-link/shot.png", "is a link that leads to no folder")]
    [InlineData("--screenshot", "{dir}/folder", "is a folder")]
    [InlineData("--screenshot", "{dir}/new/", "is a folder")]
    [InlineData("--screenshot", "{dir}/shot.jpg", "must end in .png")]
    public void A_bad_option_value_is_refused_as_a_bad_option(string option, string value, string message)
    {
        // Three headless frames keep the run short should the value be wrongly accepted.
        var run = Run(null, "--headless", "--frames", "3", option, value);
        AssertRefused(run, 2, message);
        // Only the {dir}/new/ case can trip this: the path must be judged before any folder is
        // created for it.
        Assert.False(Directory.Exists(Path.Combine(_dir.Path, "new")), "the refused screenshot folder was made");
    }

    [Theory]
    [InlineData("unset", "there is no display (DISPLAY is not set)")]
    [InlineData("only Wayland", "DISPLAY is not set, and the window needs an X display")]
    [InlineData("unserved", "no X display answers at DISPLAY=")]
    public void Without_a_display_the_window_says_so_and_exits_non_zero(string display, string reason)
    {
        var run = Run(DisplayEnvironment(display), "--frames", "3");
        // The match is on part of the text, so the unserved case can stop at "DISPLAY=" although
        // its number is found only at run time.
        AssertRefused(run, 1, "Cannot open the window: " + reason);
        Assert.Contains("--headless", run.Errors);
    }

    [Theory]
    [InlineData("unset", "there is no display (DISPLAY is not set)")]
    [InlineData("unserved", "no X display answers at DISPLAY=")]
    public void Without_a_display_a_headless_screenshot_is_refused_before_the_run(string display, string reason)
    {
        // The path itself is good, a .png in an existing folder, which leaves the display as the
        // only ground for refusal.
        var run = Run(DisplayEnvironment(display), "--headless", "--frames", "3", "--screenshot", "{dir}/shot.png");
        AssertRefused(run, 1, "--screenshot draws the last frame in a hidden window, which needs a display: " + reason);
    }

    /// <summary>
    /// A null value means the variable is to be unset for the process. An unknown case name throws,
    /// so a misspelt one fails instead of testing the wrong setting.
    /// </summary>
    private static Dictionary<string, string?> DisplayEnvironment(string display) => display switch
    {
        "unset" => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
        "only Wayland" => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" },
        "unserved" => new() { ["DISPLAY"] = UnservedDisplay() },
        _ => throw new ArgumentOutOfRangeException(nameof(display)),
    };

    [XvfbFact]
    public void A_display_without_OpenGL_is_named_instead_of_crashing()
    {
        // The 1 after -displayfd is standard output, which is redirected so the number can be read
        // below; "-extension GLX" turns off the extension OpenGL needs.
        var server = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-extension", "GLX", "-screen", "0", "640x480x24" })
            server.ArgumentList.Add(a);
        using var xvfb = Process.Start(server)!;
        try
        {
            // With -displayfd the server picks a free display and prints its number once it accepts connections.
            var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).Result;
            // The line is null if the server exits without printing a number; one that stays
            // silent for 20 seconds fails in the wait above.
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            var run = Run(new Dictionary<string, string?> { ["DISPLAY"] = ":" + number!.Trim() }, "--frames", "3");
            AssertRefused(run, 1, $"Cannot open the window: the X display :{number.Trim()} has no OpenGL");
        }
        finally
        {
            // Disposing a Process only lets go of its handle, so the server has to be killed, also
            // when an assertion fails.
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }
}
