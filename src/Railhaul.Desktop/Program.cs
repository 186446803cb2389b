using Railhaul.Engine.Diagnostics;

namespace Railhaul.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // A player who starts the game from a terminal sees warnings and errors, not the development chatter.
        Log.MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }
}
