using System.Text;
using System.Text.Json;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Storage;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// The local record of one client's events: a file of JSON objects, one a line, appended to, plus a small cursor
/// file (<c>.sent</c>) holding how many bytes of it the server has accepted. A crash can at worst leave the last line
/// torn; the next append starts on a fresh line and readers skip any line that is not a whole JSON object, so
/// earlier events are never lost or damaged.
/// Disk use stays bounded: delivered events are cut off the front of the file, and undelivered ones are kept up to
/// <see cref="MaxBytes"/>, the oldest dropped first. Cutting the front moves every byte offset, so the delivery works
/// with positions that count from the first byte this instance ever saw (<see cref="End"/>, <see cref="ReadPending"/>,
/// <see cref="MarkDelivered"/>); before any cut a position is the byte offset in the file.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>Undelivered events kept per outbox by default: some 600 levels of play with no server.</summary>
    public const long DefaultMaxBytes = 256 * 1024;

    private static readonly byte[] s_newline = { (byte)'\n' };

    // Appends (main thread) and cuts (either thread) must not interleave, or an event written between a cut's read
    // and its rename would be lost.
    private readonly object _gate = new();
    // Position of the file's first byte: the bytes cut off the front so far.
    private long _origin;

    public AnalyticsOutbox(string path, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxBytes), "an outbox must be allowed at least one byte");
        Path = System.IO.Path.GetFullPath(path);
        CursorPath = Path + ".sent";
        MaxBytes = maxBytes;
    }

    public string Path { get; }

    public string CursorPath { get; }

    /// <summary>Most bytes the file may hold; an append beyond it drops the oldest events first.</summary>
    public long MaxBytes { get; }

    /// <summary>The position just past the last byte written.</summary>
    public long End
    {
        get { lock (_gate) return _origin + FileLength(); }
    }

    /// <summary>The position up to which the server has accepted events, from the cursor file.</summary>
    public long DeliveredPosition
    {
        get { lock (_gate) return _origin + ReadDeliveredOffset(); }
    }

    /// <summary>
    /// Appends one event (a JSON object without line breaks). Called on the main thread. When the file would grow
    /// past <see cref="MaxBytes"/>, the oldest events are dropped (down to three quarters of it, so this is rare)
    /// and their number is logged.
    /// </summary>
    public void Append(ReadOnlySpan<byte> jsonObject)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // One write for the record and its line end, so a reader never sees it half-finished as a complete line.
        byte[] line = new byte[jsonObject.Length + 1];
        jsonObject.CopyTo(line);
        line[^1] = (byte)'\n';
        lock (_gate)
        {
            using (var fs = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete))
            {
                long length = fs.Length;
                bool torn = false;
                if (length > 0)
                {
                    // A torn last line (crash during a write) gets its end here, so it cannot swallow this event.
                    fs.Position = length - 1;
                    torn = fs.ReadByte() != '\n';
                }
                if (length + (torn ? 1 : 0) + line.Length <= MaxBytes)
                {
                    fs.Position = length;
                    if (torn) fs.Write(s_newline);
                    fs.Write(line);
                    fs.Flush();
                    return;
                }
            }
            DropOldest(line);
        }
    }

    private void DropOldest(byte[] line)
    {
        var data = File.ReadAllBytes(Path);
        long delivered = ReadDeliveredOffset();
        int keepFrom = data.Length;
        long budget = MaxBytes * 3 / 4 - line.Length;
        // Walk back over whole lines while they fit; the cut always falls just after a line end.
        while (keepFrom > 0)
        {
            int lineStart = keepFrom - 1 > 0 ? Array.LastIndexOf(data, (byte)'\n', keepFrom - 2) + 1 : 0;
            if (data.Length - lineStart + 1 > budget) break;
            keepFrom = lineStart;
        }
        int dropped = 0;
        for (int i = (int)Math.Min(delivered, keepFrom), start = i; i < keepFrom; i++)
        {
            if (data[i] != '\n') continue;
            if (IsJsonObject(data.AsSpan(start, i - start))) dropped++;
            start = i + 1;
        }

        int kept = data.Length - keepFrom;
        bool torn = kept > 0 && data[^1] != '\n';
        var content = new byte[kept + (torn ? 1 : 0) + line.Length];
        Array.Copy(data, keepFrom, content, 0, kept);
        if (torn) content[kept] = (byte)'\n';
        line.CopyTo(content, content.Length - line.Length);
        // The cursor first: a crash between the two writes then sends a few events twice, never skips one.
        WriteDeliveredOffset(Math.Max(0, delivered - keepFrom));
        AtomicFile.WriteAllBytes(Path, content);
        _origin += keepFrom;
        if (dropped > 0)
            Log.Warning($"Analytics outbox {Path}: more than {MaxBytes} bytes of undelivered events; dropped the {dropped} oldest");
    }

    /// <summary>
    /// The server is done with everything before <paramref name="position"/> (accepted, or rejected and skipped):
    /// those events are cut off the front of the file. Positions already cut are ignored.
    /// </summary>
    public void MarkDelivered(long position)
    {
        lock (_gate)
        {
            long offset = Math.Min(position - _origin, FileLength());
            if (offset <= 0) return;
            byte[] rest;
            using (var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                rest = new byte[fs.Length - offset];
                fs.Position = offset;
                fs.ReadExactly(rest);
            }
            // The cursor first: a crash between the two writes then sends a few events twice, never skips one.
            WriteDeliveredOffset(0);
            AtomicFile.WriteAllBytes(Path, rest);
            _origin += offset;
        }
    }

    /// <summary>Bytes of the outbox the server has accepted. A cursor beyond the end (outbox replaced) counts as 0.</summary>
    public long ReadDeliveredOffset()
    {
        long length = FileLength();
        try
        {
            if (!File.Exists(CursorPath)) return 0;
            var text = File.ReadAllText(CursorPath).Trim();
            if (!long.TryParse(text, out long offset) || offset < 0 || offset > length) return 0;
            return offset;
        }
        catch (IOException) { return 0; }
    }

    private void WriteDeliveredOffset(long offset) => AtomicFile.WriteAllText(CursorPath, offset.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private long FileLength() => File.Exists(Path) ? new FileInfo(Path).Length : 0;

    /// <summary>
    /// Reads up to <paramref name="maxCount"/> whole records from position <paramref name="from"/> into <paramref name="records"/>
    /// (at most <paramref name="maxBytes"/> in all, but always at least one). Lines that are not JSON objects are skipped.
    /// Returns the position just past the last line consumed; an unfinished last line is left for later. A position
    /// whose events were dropped reads from the oldest event still kept.
    /// </summary>
    public long ReadPending(long from, int maxCount, int maxBytes, List<byte[]> records)
    {
        FileStream fs;
        long origin;
        lock (_gate)
        {
            if (!File.Exists(Path)) return from;
            // The open file stays whole while it is read, even if a cut replaces the path meanwhile.
            fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            origin = _origin;
        }
        using (fs)
        {
            long offset = Math.Max(0, from - origin);
            return origin + ReadPendingAt(fs, offset, maxCount, maxBytes, records);
        }
    }

    private static long ReadPendingAt(FileStream fs, long from, int maxCount, int maxBytes, List<byte[]> records)
    {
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
