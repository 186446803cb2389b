namespace Railhaul.Engine.Storage;

/// <summary>
/// Where the game keeps its data: <c>--data-dir DIR</c>, else the RAILHAUL_DATA_DIR environment variable,
/// else the platform's user data folder (XDG_DATA_HOME or ~/.local/share on Linux) + "/Railhaul".
/// </summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "RAILHAUL_DATA_DIR";
    public const string PreferencesFileName = "preferences.json";

    public static string ResolveDataDirectory(string? commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return Path.GetFullPath(commandLineValue);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "Railhaul");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Railhaul");
    }
}
