namespace Railhaul.Engine.Replay;

/// <summary>
/// What a run started from: the content it was made with, the random seed, the options that shape the run and
/// the stored files of the data folder (progress, money, garage), so that a replay starts where the run did.
/// </summary>
public sealed class ReplayHeader
{
    public const string Magic = "RHREPLAY";
    /// <summary>The layout of the bytes; a recording of another version is refused.</summary>
    public const int FormatVersion = 1;

    public string ContentVersion { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Frames between two checkpoints of the game state.</summary>
    public int CheckpointInterval { get; set; } = 30;
    /// <summary>Command-line options that shape the run (the level to start at, a development scene).</summary>
    public List<string> Arguments { get; } = new();
    /// <summary>Files of the data folder as they were at the start, by name.</summary>
    public List<(string Name, byte[] Bytes)> DataFiles { get; } = new();
    /// <summary>Names of the game values each checkpoint holds after the bodies (money, level id ...).</summary>
    public List<string> ValueNames { get; } = new();

    internal void Write(ReplayBuffer b)
    {
        foreach (char c in Magic) b.Byte((byte)c);
        b.Int(FormatVersion);
        b.Text(ContentVersion);
        b.Int(Seed);
        b.Int(CheckpointInterval);
        b.Int(Arguments.Count);
        foreach (var a in Arguments) b.Text(a);
        b.Int(DataFiles.Count);
        foreach (var (name, bytes) in DataFiles) { b.Text(name); b.Bytes(bytes); }
        b.Int(ValueNames.Count);
        foreach (var n in ValueNames) b.Text(n);
    }

    internal static ReplayHeader Read(ReplayReader r)
    {
        foreach (char c in Magic)
            if (r.AtEnd || r.Byte("the file's mark") != (byte)c) throw r.Fail("it does not start with the recording mark");
        int version = r.Int("the format version");
        if (version != FormatVersion) throw r.Fail($"it is of format {version}, this build plays format {FormatVersion}");
        var h = new ReplayHeader
        {
            ContentVersion = r.Text("the content version"),
            Seed = r.Int("the seed"),
            CheckpointInterval = r.Int("the checkpoint interval"),
        };
        if (h.CheckpointInterval < 1) throw r.Fail($"a checkpoint interval of {h.CheckpointInterval} frames");
        int args = Count(r, "the options");
        for (int i = 0; i < args; i++) h.Arguments.Add(r.Text("an option"));
        int files = Count(r, "the data files");
        for (int i = 0; i < files; i++) h.DataFiles.Add((r.Text("a data file's name"), r.Bytes("a data file")));
        int values = Count(r, "the value names");
        for (int i = 0; i < values; i++) h.ValueNames.Add(r.Text("a value name"));
        return h;
    }

    private static int Count(ReplayReader r, string what)
    {
        int n = r.Int(what);
        if (n < 0 || n > 10_000) throw r.Fail($"{n} entries in {what}");
        return n;
    }
}
