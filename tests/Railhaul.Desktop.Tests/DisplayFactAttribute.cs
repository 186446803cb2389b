namespace Railhaul.Desktop.Tests;

/// <summary>A test that needs an X display to open a window; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = NoDisplay;
    }

    internal const string NoDisplay = "No DISPLAY to draw on: run under .ci/run (which starts a virtual display) or xvfb-run";
}
