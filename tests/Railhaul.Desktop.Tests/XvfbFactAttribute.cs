namespace Railhaul.Desktop.Tests;

/// <summary>A test that starts a virtual X server of its own; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!OperatingSystem.IsLinux() || !path.Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))))
            Skip = "No Xvfb to start a virtual display with (Linux only; .ci/run installs it)";
    }
}
