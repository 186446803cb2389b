using System.Globalization;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;

namespace Railhaul.Engine.Replay;

/// <summary>
/// Plays a recording back: answers the input system's reads from it, hands each recorded delta to the frame, and
/// compares the game state with each recorded checkpoint, stopping at the first frame that differs. The whole file
/// is checked when it is loaded, so a recording cut short or damaged is refused before anything plays.
/// </summary>
public sealed class Replayer : IInputSourceDecorator
{
    private readonly ReplayReader _reader;
    private readonly string _file;
    private readonly InputRecord _input = new();
    private readonly List<float> _bodies = new(), _recordedBodies = new();
    private readonly List<long> _values = new(), _recordedValues = new();
    private StateCheckpoint? _checkpoint;
    private int _framesPlayed;

    private Replayer(byte[] bytes, string file)
    {
        _file = file;
        _reader = new ReplayReader(bytes, file);
        Header = ReplayHeader.Read(_reader);
        FrameCount = CheckBlocks(bytes);
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames the recording holds.</summary>
    public int FrameCount { get; }

    public int FramesPlayed => _framesPlayed;

    /// <summary>Checkpoints of the game state compared so far, all equal.</summary>
    public int CheckpointsMatched { get; private set; }

    public bool IsDone => _framesPlayed >= FrameCount;

    /// <summary>Reads and checks <paramref name="path"/>; throws <see cref="ReplayFormatException"/> with why it cannot be played.</summary>
    public static Replayer Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFormatException($"{path}: cannot be read: {e.Message}"); }
        return new Replayer(bytes, path);
    }

    /// <summary>Refuses a recording made with other content than <paramref name="contentVersion"/>.</summary>
    public void CheckContent(string contentVersion)
    {
        if (Header.ContentVersion != contentVersion)
            throw new ReplayFormatException($"{_file}: made with other content (version {Short(Header.ContentVersion)}, this content is {Short(contentVersion)}); it would not play the same");
    }

    private static string Short(string version) => version.Length > 12 ? version[..12] : version;

    /// <summary>The game values the run's checkpoints hold, in the header's order; give them before the first frame.</summary>
    public void UseValues(Func<long>[] values)
    {
        if (values.Length != Header.ValueNames.Count)
            throw new ReplayFormatException($"{_file}: its checkpoints hold {Header.ValueNames.Count} game values ({string.Join(", ", Header.ValueNames)}), this build gives {values.Length}");
        _checkpoint = new StateCheckpoint(values);
    }

    IInputSource IInputSourceDecorator.Decorate(IInputSource device) => new Source(this);

    /// <summary>
    /// Plays the next recorded frame through <paramref name="frame"/> and checks the checkpoint after it, if any.
    /// False when the recording has been played to its end. Throws <see cref="ReplayMismatchException"/> at the first
    /// difference.
    /// </summary>
    public bool PlayFrame(World world, Action<float> frame)
    {
        if (IsDone) return false;
        byte tag = _reader.Byte("a frame");
        if (tag != Recorder.FrameTag)
            throw Mismatch($"the recording reads the input {(tag == InputRecord.Tag ? "once more" : "")} before the frame; the game did not");
        float dt = _reader.Float("a frame's delta");
        frame(dt);
        _framesPlayed++;
        if (_reader.PeekByte() == StateCheckpoint.Tag)
        {
            _reader.Byte("a checkpoint");
            Compare(world);
        }
        return true;
    }

    private void ReadInput(InputSnapshot state)
    {
        if (_reader.PeekByte() != InputRecord.Tag)
            throw Mismatch("the game read its input more often than the recorded run");
        _reader.Byte("an input record");
        _input.Read(_reader, state);
    }

    private void Compare(World world)
    {
        if (_checkpoint is null) throw new InvalidOperationException("UseValues before playing");
        long recordedScene = ReadCheckpoint(_reader, _recordedBodies, _recordedValues);
        long scene = _checkpoint.Capture(world, _bodies, _values);
        if (_bodies.Count != _recordedBodies.Count)
            throw Mismatch($"{_bodies.Count / 6} rigid bodies now, {_recordedBodies.Count / 6} in the recorded run");
        for (int i = 0; i < _bodies.Count; i++)
        {
            if (BitConverter.SingleToInt32Bits(_bodies[i]) == BitConverter.SingleToInt32Bits(_recordedBodies[i])) continue;
            int body = i / 6;
            var what = i % 6 < 3 ? "position" : "velocity";
            int at = body * 6 + (i % 6 < 3 ? 0 : 3);
            throw Mismatch($"'{StateCheckpoint.PathOf(_checkpoint.Bodies[body].GameObject)}' {what} is {Vec(_bodies, at)}, was {Vec(_recordedBodies, at)} in the recorded run");
        }
        for (int i = 0; i < _values.Count; i++)
            if (_values[i] != _recordedValues[i])
                throw Mismatch($"{Header.ValueNames[i]} is {_values[i]}, was {_recordedValues[i]} in the recorded run");
        if (scene != recordedScene)
            throw Mismatch("the bodies are where they were, but an object was shown, hidden or moved otherwise than in the recorded run");
        CheckpointsMatched++;
    }

    private static string Vec(List<float> v, int at)
        => string.Create(CultureInfo.InvariantCulture, $"({v[at]:R}, {v[at + 1]:R}, {v[at + 2]:R})");

    private ReplayMismatchException Mismatch(string what) => new(_framesPlayed, $"{_file}: frame {_framesPlayed}: {what}");

    private static long ReadCheckpoint(ReplayReader r, List<float> bodies, List<long> values)
    {
        int n = r.Int("a checkpoint");
        if (n < 0 || n > 1_000_000) throw r.Fail($"a checkpoint of {n} bodies");
        bodies.Clear();
        for (int i = 0; i < n * 6; i++) bodies.Add(r.Float("a checkpoint"));
        int m = r.Int("a checkpoint's values");
        if (m < 0 || m > 1000) throw r.Fail($"a checkpoint of {m} values");
        values.Clear();
        for (int i = 0; i < m; i++) values.Add(r.Long("a checkpoint's values"));
        return r.Long("a checkpoint's scene hash");
    }

    /// <summary>Walks every block once, so that damage anywhere is found before the first frame plays; returns the frame count.</summary>
    private int CheckBlocks(byte[] bytes)
    {
        var r = new ReplayReader(bytes, _file);
        ReplayHeader.Read(r);
        var input = new InputRecord();
        var bodies = new List<float>();
        var values = new List<long>();
        int frames = 0;
        while (true)
        {
            if (r.AtEnd) throw r.Fail("it is cut short (no end mark)");
            byte tag = r.Byte("a block");
            switch (tag)
            {
                case Recorder.FrameTag:
                    float dt = r.Float("a frame's delta");
                    if (!float.IsFinite(dt) || dt < 0f || dt > 10f) throw r.Fail($"a frame of {dt} seconds");
                    frames++;
                    break;
                case InputRecord.Tag: input.Read(r, null); break;
                case StateCheckpoint.Tag:
                    ReadCheckpoint(r, bodies, values);
                    if (values.Count != Header.ValueNames.Count) throw r.Fail($"a checkpoint of {values.Count} values for {Header.ValueNames.Count} names");
                    break;
                case Recorder.EndTag:
                    if (!r.AtEnd) throw r.Fail("bytes after the end mark");
                    return frames;
                default: throw r.Fail($"a block of unknown kind {tag}");
            }
        }
    }

    /// <summary>The input device during a replay: every read is the recorded one.</summary>
    private sealed class Source : IInputSource
    {
        private readonly Replayer _replay;
        public Source(Replayer replay) => _replay = replay;
        public void Read(InputSnapshot state) => _replay.ReadInput(state);
    }
}

/// <summary>The replayed run went another way than the recorded one: the frame, and what differs.</summary>
public sealed class ReplayMismatchException : Exception
{
    public ReplayMismatchException(int frame, string message) : base(message) => Frame = frame;

    public int Frame { get; }
}
