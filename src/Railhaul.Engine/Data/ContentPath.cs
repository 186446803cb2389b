namespace Railhaul.Engine.Data;

/// <summary>Checks the relative paths written in content, so data can only name files inside the content folder.</summary>
internal static class ContentPath
{
    /// <summary>The path with '/' separators and no leading or trailing '/', or null with <paramref name="problem"/> set.</summary>
    public static string? Normalize(string path, out string? problem)
    {
        problem = null;
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0) { problem = "the path is empty"; return null; }
        if (Path.IsPathRooted(path) || p.Contains(':')) { problem = $"'{path}' is not a relative path inside the content folder"; return null; }
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                problem = $"'{path}' is not a plain relative path (no empty, '.' or '..' parts)";
                return null;
            }
        }
        return p;
    }
}
