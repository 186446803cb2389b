using System.Globalization;

namespace Railhaul.Desktop;

/// <summary>The options the executable understands. Unknown options are an error (exit code 2).</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Levels { get; private set; }
    public string? ContentDir { get; private set; }
    public bool Help { get; private set; }
    public bool Demo { get; private set; }
    public bool Garage { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>--record FILE: where the run's recording is written at the end.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>--replay FILE: play a recording back instead of reading a device.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>--no-record: the window keeps no recording of its runs.</summary>
    public bool NoRecord { get; private set; }
    /// <summary>--watch or --no-watch; null when neither was given (the window then watches with --scene or --level).</summary>
    public bool? Watch { get; private set; }

    /// <summary>Quit at the first drawn frame that accepts a tap, printing when it was shown (cold-start bench).</summary>
    public bool UntilInteractive { get; private set; }

    /// <summary>Whether the window takes in content files edited while it runs.</summary>
    public bool WatchesContent => !Headless && !Demo && ReplayPath is null && (Watch ?? (Scene is not null || Level is not null));

    /// <summary>This command line's options that a replay keeps from the player (how to run, not what to run).</summary>
    public List<string> PlaybackArguments()
    {
        var args = new List<string>();
        if (Headless) args.Add("--headless");
        if (Frames is int n) args.AddRange(["--frames", n.ToString(CultureInfo.InvariantCulture)]);
        if (ScreenshotPath is not null) args.AddRange(["--screenshot", ScreenshotPath]);
        if (ContentDir is not null) args.AddRange(["--content", ContentDir]);
        if (Verbose) args.Add("--verbose");
        return args;
    }

    /// <summary>The options a recording keeps so that its replay starts the same run.</summary>
    public List<string> RunShapingArguments()
    {
        var args = new List<string>();
        if (Level is int level) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        if (Scene is not null) args.AddRange(["--scene", Scene]);
        if (Garage) args.Add("--garage");
        return args;
    }

    public const string Usage = """
        Railhaul: steer the engine, couple the carts, haul the ore.

        Usage: Railhaul [options]
          --headless          run without a window, stepping a fixed frame time (tests, CI);
                              exits 1 when the run logged an error, even if it ran to its end
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as PNG; needs a display (a virtual one will do), also with
                              --headless, which draws that frame in a hidden window
          --data-dir DIR      folder for the preference store, the item file and the analytics outbox
          --scene NAME        development mode: open the level scene NAME beside the persistent scene
          --level N           play on from level N, the number the HUD shows (stored as the progress;
                              past the last level the list wraps round, as it does in play)
          --autoplay          a built-in pilot plays through the same input a player uses
          --levels N          with --autoplay: play N levels, print a summary and quit
          --content DIR       content folder (default: the content folder shipped beside the game)
          --demo              open the showcase scene Demo on its own (what the window draws)
          --garage            development: once the first level has loaded, click the garage button (opens the garage)
          --watch             in the window: when a scene, prefab or data asset file under the content folder
                              changes, take it in and restart the level (the default with --scene or --level;
                              --no-watch turns it off); a file that does not load is shown and the game plays on
          --record FILE       record the run (seed, frame times, input, checkpoints of the game state) into FILE;
                              the window keeps its last runs in the data folder's "recordings" unless --no-record,
                              and F9 saves the run so far there for a bug report
          --replay FILE       play a recording back (with --headless or in the window) on a copy of the data it
                              started from; stops at the first frame whose state differs from the recorded one
          --until-interactive in the window: quit at the first frame that accepts a tap, printing
                              "interactive at MS" (wall clock, milliseconds since 1970) and the frame's number
          --verbose           development logs on standard output (scene loading, analytics, devices); without it
                              the window prints only warnings, errors and what you asked for (a screenshot's path)
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {a} needs a value");
                var v = args[++i];
                // A blank value (often an unset variable in a script) must not quietly mean the default.
                if (string.IsNullOrWhiteSpace(v))
                    throw new CommandLineException($"Option {a} needs a value that is not blank, not '{v}'");
                return v;
            }
            int PositiveInt()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new CommandLineException($"Option {a} needs a whole number of 1 or more, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(); break;
                case "--screenshot": c.ScreenshotPath = WritablePng(a, Value()); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--level": c.Level = PositiveInt(); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--levels": c.Levels = PositiveInt(); break;
                case "--content": c.ContentDir = Value(); break;
                case "--help" or "-h": c.Help = true; break;
                case "--demo": c.Demo = true; break;
                case "--garage": c.Garage = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--watch": c.Watch = true; break;
                case "--record": c.RecordPath = Value(); break;
                case "--replay": c.ReplayPath = Value(); break;
                case "--no-record": c.NoRecord = true; break;
                case "--no-watch": c.Watch = false; break;
                case "--until-interactive": c.UntilInteractive = true; break;
                default: throw new CommandLineException($"Unknown option '{a}' (see --help)");
            }
        }
        // The pilot taps to play and the showcase has no garage button: either would leave --garage without meaning.
        if (c.ReplayPath is not null && (c.RecordPath is not null || c.Autoplay || c.Demo || c.Scene is not null || c.Level is not null || c.Garage))
            throw new CommandLineException("--replay plays the recorded run as it was: it takes no --record, --autoplay, --demo, --scene, --level or --garage");
        if (c.Watch == true && (c.Headless || c.Demo))
            throw new CommandLineException($"--watch is for the game's window, not {(c.Headless ? "--headless" : "--demo")}");
        if (c.UntilInteractive && (c.Headless || c.Demo || c.ReplayPath is not null))
            throw new CommandLineException("--until-interactive times the window's start: it takes no --headless, --demo or --replay");
        if (c.Garage && (c.Autoplay || c.Demo))
            throw new CommandLineException($"--garage cannot be used with {(c.Autoplay ? "--autoplay" : "--demo")}");
        return c;
    }

    /// <summary>
    /// Refuses a screenshot path that can never be written (a folder, a folder under a plain file, not a PNG), so a
    /// long run does not end without its picture. What only writing can find out is reported when the picture is saved.
    /// </summary>
    private static string WritablePng(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"Option {option}: '{path}' is not a usable path ({e.Message})");
        }
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full))
            throw new CommandLineException($"Option {option}: '{path}' is a folder; give the name of the PNG file to write");
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"Option {option}: '{path}' must end in .png");
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
                throw new CommandLineException($"Option {option}: '{dir}' is " +
                    (new FileInfo(dir).LinkTarget is null ? "a file, not a folder" : "a link that leads to no folder") + $", so '{path}' cannot be written");
        }
        return path;
    }
}

public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}
