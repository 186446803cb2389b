using System.Text;
using System.Text.Json;
using Railhaul.Engine.Storage;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// The local record of one client's events: a file of JSON objects, one a line, only ever appended to, plus a
/// small cursor file (<c>.sent</c>) holding how many bytes of it the server has accepted. A crash can at worst
/// leave the last line torn; the next append starts on a fresh line and readers skip any line that is not a
/// whole JSON object, so earlier events are never lost or damaged.
/// </summary>
public sealed class AnalyticsOutbox
{
    private static readonly byte[] s_newline = { (byte)'\n' };

    public AnalyticsOutbox(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        CursorPath = Path + ".sent";
    }

    public string Path { get; }

    public string CursorPath { get; }

    /// <summary>Appends one event (a JSON object without line breaks). Called on the main thread.</summary>
    public void Append(ReadOnlySpan<byte> jsonObject)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        using var fs = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        long length = fs.Length;
        if (length > 0)
        {
            // A torn last line (crash during a write) gets its end here, so it cannot swallow this event.
            fs.Position = length - 1;
            if (fs.ReadByte() != '\n') fs.Write(s_newline);
        }
        fs.Position = fs.Length;
        // One write for the record and its line end, so a reader never sees it half-finished as a complete line.
        byte[] line = new byte[jsonObject.Length + 1];
        jsonObject.CopyTo(line);
        line[^1] = (byte)'\n';
        fs.Write(line);
        fs.Flush();
    }

    /// <summary>Bytes of the outbox the server has accepted. A cursor beyond the end (outbox replaced) counts as 0.</summary>
    public long ReadDeliveredOffset()
    {
        long length = File.Exists(Path) ? new FileInfo(Path).Length : 0;
        try
        {
            if (!File.Exists(CursorPath)) return 0;
            var text = File.ReadAllText(CursorPath).Trim();
            if (!long.TryParse(text, out long offset) || offset < 0 || offset > length) return 0;
            return offset;
        }
        catch (IOException) { return 0; }
    }

    public void WriteDeliveredOffset(long offset) => AtomicFile.WriteAllText(CursorPath, offset.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Reads up to <paramref name="maxCount"/> whole records from byte <paramref name="from"/> into <paramref name="records"/>
    /// (at most <paramref name="maxBytes"/> in all, but always at least one). Lines that are not JSON objects are skipped.
    /// Returns the offset just past the last line consumed; an unfinished last line is left for later.
    /// </summary>
    public long ReadPending(long from, int maxCount, int maxBytes, List<byte[]> records)
    {
        if (!File.Exists(Path)) return from;
        using var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (from >= fs.Length) return from;
        fs.Position = from;
        var buffer = new byte[(int)Math.Min(fs.Length - from, Math.Max(maxBytes, 4096) + 64 * 1024)];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = fs.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }

        long consumed = from;
        int start = 0, bytes = 0;
        while (records.Count < maxCount)
        {
            int nl = Array.IndexOf(buffer, (byte)'\n', start, filled - start);
            if (nl < 0)
            {
                // A single record longer than the buffer: read it on its own so it cannot block the queue.
                if (start == 0 && filled == buffer.Length) return ReadLongLine(fs, from, records);
                break;
            }
            int len = nl - start;
            if (records.Count > 0 && bytes + len > maxBytes) break;
            var line = buffer.AsSpan(start, len);
            if (IsJsonObject(line))
            {
                records.Add(line.ToArray());
                bytes += len;
            }
            start = nl + 1;
            consumed = from + start;
        }
        return consumed;
    }

    private static long ReadLongLine(FileStream fs, long from, List<byte[]> records)
    {
        fs.Position = from;
        var line = new MemoryStream();
        int b;
        while ((b = fs.ReadByte()) >= 0 && b != '\n') line.WriteByte((byte)b);
        if (b < 0) return from; // still being written
        var bytes = line.ToArray();
        if (IsJsonObject(bytes)) records.Add(bytes);
        return fs.Position;
    }

    /// <summary>Every whole record of an outbox file as text, oldest first (tools and tests).</summary>
    public static List<string> ReadAllRecords(string path)
    {
        var result = new List<string>();
        if (!File.Exists(path)) return result;
        var data = File.ReadAllBytes(path);
        int start = 0;
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i] != '\n') continue;
            var line = data.AsSpan(start, i - start);
            if (IsJsonObject(line)) result.Add(Encoding.UTF8.GetString(line));
            start = i + 1;
        }
        // An unfinished tail is not a record yet.
        return result;
    }

    internal static bool IsJsonObject(ReadOnlySpan<byte> line)
    {
        if (line.IsEmpty) return false;
        try
        {
            var reader = new Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException) { return false; }
    }
}
