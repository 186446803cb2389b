using System.Text;

namespace Railhaul.Engine.Data;

/// <summary>
/// Bad content: thrown while a scene, prefab or data asset is read. The message names the file, the object path,
/// the component and the field where the problem was found, then what was wrong.
/// </summary>
public sealed class DataLoadException : Exception
{
    public DataLoadException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    /// <summary>Content-relative path of the file ("scenes/Level 1.scene.json").</summary>
    public string File { get; }

    /// <summary>Names from the file's root object down to the object at fault ("Track/Loader 2"), if any.</summary>
    public string? ObjectPath { get; }

    public string? Component { get; }

    /// <summary>Field, with the way into nested values ("recipes[2].output"), if any.</summary>
    public string? Field { get; }

    public string Problem { get; }

    /// <summary>A cycle or a too deep chain of prefabs: its message names the whole chain, so the files it passes through pass it on unwrapped.</summary>
    internal bool IsNesting { get; init; }

    private static string Compose(string file, string? objectPath, string? component, string? field, string problem)
    {
        var sb = new StringBuilder(file);
        var parts = new List<string>(3);
        if (!string.IsNullOrEmpty(objectPath)) parts.Add($"object '{objectPath}'");
        if (!string.IsNullOrEmpty(component)) parts.Add($"component '{component}'");
        if (!string.IsNullOrEmpty(field)) parts.Add($"field '{field}'");
        if (parts.Count > 0) sb.Append(": ").Append(string.Join(", ", parts));
        sb.Append(": ").Append(problem);
        return sb.ToString();
    }
}
