using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

/// <summary>
/// The item file: the player's <see cref="Item"/> records as the runtime's XML serializer writes a list of them
/// (root <c>ArrayOfItem</c>), UTF-8 without a byte-order mark, two-space indents. Saves replace the file atomically,
/// so a crash mid-save leaves the previous file whole.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Without dynamic code the serializer reads and writes by reflection, to the same file.")]
public static class ItemFile
{
    /// <summary>Appended directly to the persistent data folder.</summary>
    public const string FileName = "/Items.xml";

    // Building a serializer generates code; one for the process is enough. Ahead-of-time code serializes by
    // reflection instead, which needs the list's indexer and Add and the item's members kept.
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<Item>))]
    private static readonly XmlSerializer s_serializer = new(typeof(List<Item>));

    private static readonly XmlWriterSettings s_writerSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
        NewLineHandling = NewLineHandling.Replace,
    };

    /// <summary>The item file's path in the given persistent data folder.</summary>
    public static string PathIn(string persistentDataPath) => persistentDataPath + FileName;

    /// <summary>The whole list as the bytes of the file.</summary>
    public static byte[] ToBytes(IEnumerable<Item> items)
    {
        var list = items as List<Item> ?? new List<Item>(items);
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, s_writerSettings)) s_serializer.Serialize(writer, list);
        return stream.ToArray();
    }

    /// <summary>Raised after each completed write, with the path (tests count the saves of an operation).</summary>
    internal static event Action<string>? Written
    {
        add => World.Current.GetOrAddService(static _ => new WriteListeners()).written += value;
        remove => World.Current.GetOrAddService(static _ => new WriteListeners()).written -= value;
    }

    // Kept per world: a count of one world's saves must not take in the saves of another running beside it.
    private sealed class WriteListeners { public Action<string>? written; }

    /// <summary>Writes the whole list, creating the file or replacing all of it.</summary>
    public static void Write(string path, IEnumerable<Item> items)
    {
        AtomicFile.WriteAllBytes(path, ToBytes(items));
        if (World.HasCurrent) World.Current.GetService<WriteListeners>()?.written?.Invoke(path);
    }

    /// <summary>Reads the list; throws when the file is missing, cut short or not a list of items.</summary>
    public static List<Item> Read(string path)
    {
        using var stream = File.OpenRead(path);
        var list = s_serializer.Deserialize(stream) as List<Item>
            ?? throw new InvalidDataException($"'{path}' holds no list of items");
        return list;
    }

    /// <summary>
    /// Moves an unusable item file out of the way (never deletes it), so what the player had bought can still be
    /// recovered by hand, and logs where it went. Returns the new name, or null when the file could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string reason)
    {
        // Named after the bad file's own time, the way the preference store names a store it could not read.
        var stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var stem = $"{path}.unreadable-{stamp}";
        var aside = stem;
        for (int i = 2; File.Exists(aside); i++) aside = $"{stem}-{i}";
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Item file '{path}' is unusable ({reason}) and could not be moved aside ({e.Message}); it will be replaced by a fresh one");
            return null;
        }
        Log.Warning($"Item file '{path}' was unusable ({reason}); moved aside to '{aside}', building a fresh one");
        return aside;
    }
}
