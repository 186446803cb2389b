using System.Reflection;

namespace Railhaul.Reliability;

/// <summary>Where the repository, the built game and the built authoring command are, and a scratch folder per run.</summary>
internal sealed class Locations
{
    private Locations(string repo, string game, string author, string scratch)
    {
        Repository = repo;
        Game = game;
        Author = author;
        Scratch = scratch;
    }

    public string Repository { get; }

    /// <summary>The game's <c>Railhaul.dll</c>, built in the same configuration as this tool.</summary>
    public string Game { get; }

    public string Author { get; }

    public string Content => Path.Combine(Repository, "content");

    /// <summary>A fresh folder under the system's temporary folder for this run; removed at the end unless kept.</summary>
    public string Scratch { get; }

    public static Locations Find(string? scratchRoot)
    {
        string? repo = AppContext.BaseDirectory;
        while (repo is not null && !File.Exists(Path.Combine(repo, "Railhaul.sln"))) repo = Path.GetDirectoryName(repo);
        if (repo is null) throw new InvalidOperationException($"no Railhaul.sln above {AppContext.BaseDirectory}");
        // The references in the project file build both beside this tool, in its own configuration.
        string config = typeof(Locations).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string game = Path.Combine(repo, "src", "Railhaul.Desktop", "bin", config, "net10.0", "Railhaul.dll");
        string author = Path.Combine(repo, "tools", "Railhaul.Author", "bin", config, "net10.0", "Railhaul.Author.dll");
        foreach (var f in new[] { game, author })
            if (!File.Exists(f)) throw new InvalidOperationException($"{f} is not built (dotnet build -c {config} tools/Railhaul.Reliability)");
        var scratch = Path.Combine(scratchRoot ?? Path.GetTempPath(), $"railhaul-reliability-{Environment.ProcessId}-{DateTime.UtcNow:HHmmss}");
        Directory.CreateDirectory(scratch);
        return new Locations(repo, game, author, scratch);
    }

    /// <summary>A new empty folder in the scratch folder.</summary>
    public string NewFolder(string name)
    {
        var dir = Path.Combine(Scratch, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
