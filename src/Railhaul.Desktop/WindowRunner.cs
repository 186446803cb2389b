namespace Railhaul.Desktop;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowRunner
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("The window is not built yet; use --headless");
        return 1;
    }
}
