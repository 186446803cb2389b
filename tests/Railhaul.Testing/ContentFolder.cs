/*
 * Creates a uniquely named temporary folder, writes the given files into it in order, so a
 * repeated path keeps its last text, and deletes the folder with its contents when disposed.
 */
namespace Railhaul.Testing;

/// <summary>A throw-away content folder written from (relative path, text) pairs.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder _folder = new("railhaul-content-");

    public ContentFolder(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root => _folder.Path;

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => _folder.Dispose();
}
