/*
 * Creates a uniquely named folder under the system temp path, fills it through Write and deletes
 * it on Dispose.
 */
namespace Railhaul.Engine.Tests.Data;

/// <summary>A throw-away content folder written from (relative path, text) pairs.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string Path, string Text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "railhaul-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        // WriteAllText does not create folders, so a path such as scenes/Yard.scene.json needs its
        // parent first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
