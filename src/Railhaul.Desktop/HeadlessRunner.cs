namespace Railhaul.Desktop;

/// <summary>Runs the game without a window at a fixed frame time.</summary>
internal static class HeadlessRunner
{
    public static int Run(CommandLine options)
    {
        Console.Error.WriteLine("The headless game is not assembled yet");
        return 1;
    }
}
