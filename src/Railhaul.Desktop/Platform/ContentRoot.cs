namespace Railhaul.Desktop.Platform;

/// <summary>Finds the content folder: the one given on the command line, else the one shipped beside the game, else the repository's.</summary>
internal static class ContentRoot
{
    public static string Find(string? given)
    {
        if (!string.IsNullOrEmpty(given))
        {
            if (!Directory.Exists(given)) throw new DirectoryNotFoundException($"Content folder '{given}' does not exist");
            return Path.GetFullPath(given);
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "shaders"))) return c;
        }
        throw new DirectoryNotFoundException($"No content folder beside the game ({beside}) or above the working folder; pass --content DIR");
    }
}
