using System.Security.Cryptography;
using System.Text;

namespace Railhaul.Engine.Replay;

/// <summary>
/// A hash of the content files that shape play (scenes, prefabs, data assets, the build list, models), by path
/// and bytes: a recording made with other content would not play the same and is refused.
/// </summary>
public static class ContentVersion
{
    public static string Of(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".obj", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var rel in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel));
            sha.AppendData([0]);
            sha.AppendData(File.ReadAllBytes(Path.Combine(root, rel)));
            sha.AppendData([0]);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
