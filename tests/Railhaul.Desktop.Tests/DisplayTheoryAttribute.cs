namespace Railhaul.Desktop.Tests;

/// <summary>A table of cases that need an X display to open a window; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = DisplayFactAttribute.NoDisplay;
    }
}
