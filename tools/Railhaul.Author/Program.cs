/*
 * Turns a command line into one authoring operation on a content folder and reports the outcome as
 * an exit code. Main first separates options from positional words, then checks that the
 * combination makes sense, and only then looks for the content folder and opens it as a library. A
 * single word such as check or icons hands over to its own command, while two or four words name a
 * file and an operation that ContentAuthoring runs. Messages for failures go to the error stream.
 */
using Railhaul.Engine.Data;

namespace Railhaul.Author;

/// <summary>
/// The authoring command: runs an authoring-time operation (what an inspector button or a settings change would
/// run) on a content file and writes the changed values back.
/// </summary>
public static class Program
{
    /// <summary>
    /// Printed on standard output for --help and on the error stream for bad arguments. It is plain
    /// text with no link to the parser, so a new option or command in Main has to be added here by
    /// hand.
    /// </summary>
    private const string Usage = """
        Runs an authoring operation on a content file and writes what it changed back into the file.

        Usage: dotnet run --project tools/Railhaul.Author -- [--content DIR] [--dry-run] FILE [OBJECT COMPONENT] OPERATION
               dotnet run --project tools/Railhaul.Author -- [--content DIR] check
               dotnet run --project tools/Railhaul.Author -- [--content DIR] icons [--force]
               dotnet run --project tools/Railhaul.Author -- [--content DIR] sounds [--force]
               dotnet run --project tools/Railhaul.Author -- [--content DIR] flags
               dotnet run --project tools/Railhaul.Author -- [--content DIR] levels [--docs FILE]
          FILE        content-relative path: scenes/Level 1.scene.json, prefabs/Cart.prefab.json, Resources/X.asset.json
          OBJECT      the object in a scene or prefab: root name, then child names, separated by '/'
          COMPONENT   the component of that object to run the operation on (type name)
          OPERATION   a parameterless operation of the component (or of the data asset)
          --content   the content folder (default: the nearest 'content' folder with a build.json, from here upwards)
          --dry-run   print the changes, write nothing
          check       read every scene, prefab and data asset; print each error; exit 1 if there is one
          icons       render the garage icon of each vehicle whose definition or model changed since its icon was
                      made (Resources/Images/UI/<vehicleName>.png); needs a display, a virtual one will do
          sounds      synthesise every clip under Resources/Sounds into the WAV file it names (effects and the
                      two music loops), writing the files whose contents change
          --force     with icons: render every vehicle icon again; with sounds: write every sound file again
          flags       draw the country flags (Resources/Images/UI/Flags/<Country>.png) and write "Country Datas"
          levels      the pilot plays every level of the list on its own; prints and writes into docs/levels.md
                      the table of the richest train each level allows, what the pilot earned, the share, its time;
                      exit 1 when a level was not finished
          --docs      with levels: the document to write the table into (default: docs/levels.md beside the content)

        Example: dotnet run --project tools/Railhaul.Author -- "scenes/Level 1.scene.json" "Score Scale" Line MoveScoreElements
        """;

    /// <summary>
    /// Returns 0 on success, 1 when the operation ran into errors, and 2 when the command line is
    /// unusable or no content folder is found. The specialised commands return their own code,
    /// which is passed on unchanged.
    /// </summary>
    public static int Main(string[] args)
    {
        string? contentDir = null;
        string? docs = null;
        bool dryRun = false, force = false;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following word, which the increment then consumes. With
                // --content as the last word the guard fails, so the default case reports it as an
                // unknown option and returns 2.
                case "--content" when i + 1 < args.Length: contentDir = args[++i]; break;
                case "--dry-run": dryRun = true; break;
                case "--force": force = true; break;
                case "--docs" when i + 1 < args.Length: docs = args[++i]; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    // Only words with two leading dashes are rejected here; other words keep their
                    // order in rest, where position decides their meaning.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"Unknown option '{args[i]}'\n\n{Usage}"); return 2; }
                    rest.Add(args[i]);
                    break;
            }
        }
        // A command word counts only when it stands alone. With a second word, as in "check X", it
        // is read as a FILE followed by an OPERATION.
        bool check = rest.Count == 1 && rest[0] == "check";
        bool icons = rest.Count == 1 && rest[0] == "icons";
        bool sounds = rest.Count == 1 && rest[0] == "sounds";
        bool flags = rest.Count == 1 && rest[0] == "flags";
        bool levels = rest.Count == 1 && rest[0] == "levels";
        // Two words are FILE and OPERATION, four add OBJECT and COMPONENT between them; three are
        // refused. The last two tests refuse --force and --docs where no command would use them,
        // instead of ignoring them silently.
        if ((!check && !icons && !sounds && !flags && !levels && rest.Count is not (2 or 4)) || (force && !icons && !sounds) || (docs is not null && !levels))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // An explicit --content wins; the search starts from the working directory, not from where
        // the program is installed.
        contentDir ??= FindContent(Directory.GetCurrentDirectory());
        if (contentDir is null)
        {
            Console.Error.WriteLine("No content folder found (a 'content' folder with a build.json here or above); give --content DIR");
            return 2;
        }
        try
        {
            ContentTypes.Register(typeof(Vantor_Template.LevelManager).Assembly);
            var library = ContentLibrary.Open(contentDir);
            if (check)
            {
                var errors = ContentAuthoring.CheckAll(library);
                foreach (var e in errors) Console.Error.WriteLine(e);
                Console.WriteLine(errors.Count == 0 ? $"Content in {library.Root} reads without errors." : $"{errors.Count} file(s) with errors.");
                return errors.Count == 0 ? 0 : 1;
            }
            if (icons) return IconCommand.Run(library, force, Console.Out, Console.Error);
            if (sounds) return Sounds.SoundCommand.Run(library, force, Console.Out, Console.Error);
            if (flags) return FlagCommand.Run(library.Root, Console.Out);
            // A relative --docs path is resolved against the working directory, while the default
            // is resolved against the content root: for /game/content it is /game/docs/levels.md.
            if (levels)
                return LevelsCommand.Run(library.Root, Path.GetFullPath(docs ?? Path.Combine(library.Root, "..", "docs", "levels.md")), Console.Out, Console.Error);
            // A data asset has no object or component, so the two-word form passes null for both.
            // A dry run still calls the operation and lists its changes, with only write turned
            // off.
            var changes = rest.Count == 2
                ? ContentAuthoring.Run(library, rest[0], null, null, rest[1], write: !dryRun)
                : ContentAuthoring.Run(library, rest[0], rest[1], rest[2], rest[3], write: !dryRun);
            foreach (var c in changes) Console.WriteLine(c);
            Console.WriteLine(changes.Count == 0 ? "Nothing changed." : dryRun ? $"{changes.Count} change(s), not written (--dry-run)." : $"{changes.Count} change(s) written.");
            return 0;
        }
        catch (Exception e) when (e is DataLoadException or InvalidOperationException or IOException)
        {
            // Expected failures end as a one-line message without a stack trace; other exception
            // types are not caught and still surface in full.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Walks from start up to the root of the drive and returns the nearest match, or null when
    /// there is none. A folder named content counts only if it holds the build file, so an
    /// unrelated folder of that name is passed over and the walk goes on.
    /// </summary>
    private static string? FindContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildFileName))) return candidate;
        }
        return null;
    }
}
