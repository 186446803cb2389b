/*
 * Creates a GUID-named directory under the system temp path on construction and deletes it
 * recursively on Dispose, where an IOException is swallowed.
 */
namespace Railhaul.Engine.Tests.Analytics;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
