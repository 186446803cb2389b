using System.Buffers.Binary;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Input;
using Railhaul.Engine.Replay;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// A run recorded in this process replays in a new session to the same state at every checkpoint; a recording that
/// was tampered with, cut short, damaged or made with other content is caught with a message that says so.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-replay-");

    public void Dispose() => _dir.Dispose();

    private string File(string name) => Path.Combine(_dir.Path, name);

    /// <summary>Plays the recording at <paramref name="path"/> to its end in a new session; the replayer when it matched.</summary>
    private static Replayer Replay(string path)
    {
        using var game = new GameDriver(Path.Combine(Path.GetDirectoryName(path)!, "unused-" + Guid.NewGuid().ToString("N")), new ScriptedInputSource(), "--replay", path);
        var replay = game.Session.Replay!;
        while (replay.PlayFrame(game.World, game.Session.Frame)) Assert.Null(game.Session.LoadError);
        return replay;
    }

    [Fact]
    public void A_level_with_loaders_portals_pistons_and_the_finish_replays_to_the_same_state()
    {
        var path = File("level3.rhrec");
        int frames;
        var monitor = new AutoplayMonitor(1, HeadlessRunner.AutoplayLevelTimeLimit, TextWriter.Null);
        using (var game = new GameDriver(File("data"), new AutoPilot(), "--level", "3", "--record", path))
        {
            game.AfterFrame = monitor.AfterFrame;
            game.RunUntil(() => monitor.LevelsPassed == 1 || monitor.Failure is not null, "the pilot passing Level 3", 60 * 120);
            Assert.Null(monitor.Failure);
            game.Frames(120); // the payout and the next level's start
            frames = game.Session.Recorder!.Frames;
        }

        var replay = Replay(path);
        Assert.Equal(frames, replay.FramesPlayed);
        Assert.Equal(frames / replay.Header.CheckpointInterval, replay.CheckpointsMatched);
        Assert.True(replay.CheckpointsMatched > 50, $"only {replay.CheckpointsMatched} checkpoints");
    }

    /// <summary>A short run by a finger: TAP TO PLAY clicked within one frame, then a slide to steer.</summary>
    private string RecordTapAndSteer()
    {
        var path = File("tap.rhrec");
        var input = new ScriptedInputSource();
        using var game = new GameDriver(File("data-tap"), input, "--record", path);
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the first level loading");
        game.Frames(30);
        var centre = new System.Numerics.Vector2(540, 600);
        input.Click(centre.X, centre.Y);
        game.Frames(90);
        var finger = new Finger(game, input);
        finger.Swipe(centre, centre + new System.Numerics.Vector2(200, 0), 30);
        game.Frames(120);
        return path;
    }

    [Fact]
    public void The_same_recording_with_one_click_moved_a_frame_later_is_caught_at_its_frame()
    {
        var path = RecordTapAndSteer();
        Assert.True(Replay(path).CheckpointsMatched > 0);

        var moved = File("moved.rhrec");
        int clickFrame = RecordingEdit.MoveFirstEventsOneFrameLater(path, moved);
        var e = Assert.Throws<ReplayMismatchException>(() => Replay(moved));
        // Caught at the first checkpoint at which the later start shows: the run went on a frame behind.
        Assert.InRange(e.Frame, clickFrame + 1, Replay(path).FramesPlayed);
        Assert.Contains($"frame {e.Frame}:", e.Message);
        Assert.Contains("was", e.Message);
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "cut", "cut short" },
        { "tag", "unknown kind" },
        { "mark", "does not start with the recording mark" },
        { "version", "format 99" },
        { "content", "made with other content" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_recording_that_cannot_be_played_is_refused_with_why_and_nothing_plays(string damage, string expected)
    {
        var good = System.IO.File.ReadAllBytes(RecordTapAndSteer());
        var bad = File("bad.rhrec");
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case "cut": bytes = good[..(good.Length * 2 / 3)]; break;
            case "tag": bytes[RecordingEdit.BlockStarts(good)[40]] = 0x5A; break;
            case "mark": bytes[0] = (byte)'X'; break;
            case "version": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), 99); break;
            case "content": bytes[16] ^= 0x01; break; // a character of the content version
        }
        if (damage != "missing") System.IO.File.WriteAllBytes(bad, bytes);

        var error = Assert.Throws<GameSessionException>(() => new GameDriver(File("data-bad"), new ScriptedInputSource(), "--replay", bad));
        Assert.Contains(bad, error.Message);
        Assert.Contains(expected, error.Message);
    }
}

/// <summary>Edits of a recording's bytes, from its documented layout, for the tests that tamper with one.</summary>
internal static class RecordingEdit
{
    public static int BlocksStart(byte[] b)
    {
        int p = 8 + 4;
        p = SkipText(b, p);   // content version
        p += 8;               // seed, checkpoint interval
        int args = Int(b, ref p);
        for (int i = 0; i < args; i++) p = SkipText(b, p);
        int files = Int(b, ref p);
        for (int i = 0; i < files; i++) { p = SkipText(b, p); p = SkipText(b, p); }
        int names = Int(b, ref p);
        for (int i = 0; i < names; i++) p = SkipText(b, p);
        return p;
    }

    /// <summary>Where each block begins (its kind's byte).</summary>
    public static List<int> BlockStarts(byte[] b) => Blocks(b).Select(x => x.Start).ToList();

    private static List<(byte Tag, int Start, int End)> Blocks(byte[] b)
    {
        var blocks = new List<(byte Tag, int Start, int End)>();
        int p = BlocksStart(b);
        while (b[p] != (byte)'E')
        {
            int start = p;
            byte tag = b[p++];
            if (tag == (byte)'F') p += 4;
            else if (tag == (byte)'C') { int n = Int(b, ref p); p += n * 24; int m = Int(b, ref p); p += m * 8 + 8; }
            else if (tag == (byte)'I') p = SkipInput(b, p);
            else throw new InvalidDataException($"block {tag} at {start}");
            blocks.Add((tag, start, p));
        }
        return blocks;
    }

    /// <summary>
    /// Writes <paramref name="to"/>: <paramref name="from"/> with the first presses and releases it holds moved from
    /// their input read to the next one. Returns the frame in which they were.
    /// </summary>
    public static int MoveFirstEventsOneFrameLater(string from, string to)
    {
        var b = System.IO.File.ReadAllBytes(from);
        var blocks = Blocks(b);
        int frame = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].Tag == (byte)'F') frame++;
            if (blocks[i].Tag != (byte)'I' || (b[blocks[i].Start + 1] & 128) == 0) continue;
            int next = blocks.FindIndex(i + 1, x => x.Tag == (byte)'I');
            if ((b[blocks[next].Start + 1] & 128) != 0) throw new InvalidDataException("the next read has events of its own");
            int eventsAt = EventsStart(b, blocks[i].Start + 1);
            var events = b[eventsAt..blocks[i].End];
            var output = new List<byte>();
            output.AddRange(b[..blocks[i].Start]);
            output.Add((byte)'I');
            output.Add((byte)(b[blocks[i].Start + 1] & ~128));
            output.AddRange(b[(blocks[i].Start + 2)..eventsAt]);
            output.AddRange(b[blocks[i].End..blocks[next].Start]);
            output.Add((byte)'I');
            output.Add((byte)(b[blocks[next].Start + 1] | 128));
            output.AddRange(b[(blocks[next].Start + 2)..blocks[next].End]);
            output.AddRange(events);
            output.AddRange(b[blocks[next].End..]);
            System.IO.File.WriteAllBytes(to, output.ToArray());
            return frame;
        }
        throw new InvalidDataException("no presses or releases in the recording");
    }

    private static int SkipInput(byte[] b, int p) => EventsStart(b, p) is var e && (b[p] & 128) != 0 ? SkipEvents(b, e) : e;

    // An input record: its flags, a second byte of flags (the focus), then what the flags say is there.

    /// <summary>Where the event list of the input record whose flags are at <paramref name="p"/> starts (or would).</summary>
    private static int EventsStart(byte[] b, int p)
    {
        byte f = b[p++];
        p++; // the focus byte
        if ((f & 1) != 0) p += 8;
        if ((f & 2) != 0) p += 8;
        if ((f & 4) != 0) p += 4;
        if ((f & 8) != 0) p += 8;
        if ((f & 16) != 0) p += 1;
        if ((f & 64) != 0) { int n = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p)); p += 2 + 2 * n; }
        return p;
    }

    private static int SkipEvents(byte[] b, int p) => p + 2 + 11 * BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(p));

    private static int Int(byte[] b, ref int p)
    {
        int v = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p));
        p += 4;
        return v;
    }

    private static int SkipText(byte[] b, int p) => p + 4 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p));
}
