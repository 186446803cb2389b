using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Storage;

namespace Railhaul.Engine.Replay;

/// <summary>
/// Records a run: each frame's delta, every read of the input device, and a checkpoint of the game state every
/// <see cref="ReplayHeader.CheckpointInterval"/> frames, into memory; <see cref="Save"/> writes it out (at the end
/// of the run, or when the player asks for a copy). Recording a frame allocates nothing in steady state.
/// </summary>
public sealed class Recorder : IInputSourceDecorator
{
    internal const byte FrameTag = (byte)'F', EndTag = (byte)'E';

    private readonly ReplayBuffer _blocks = new();
    private readonly StateCheckpoint _checkpoint;
    private int _frames;

    /// <param name="header">Where the run starts from; its value names must match <paramref name="values"/>.</param>
    /// <param name="values">The game values each checkpoint holds, read when it is taken.</param>
    public Recorder(ReplayHeader header, Func<long>[] values)
    {
        if (header.ValueNames.Count != values.Length) throw new ArgumentException("one name for each recorded value", nameof(values));
        Header = header;
        _checkpoint = new StateCheckpoint(values);
    }

    public ReplayHeader Header { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    /// <summary>Bytes recorded so far, the header left out.</summary>
    public int Length => _blocks.Length;

    IInputSource IInputSourceDecorator.Decorate(IInputSource device) => new InputRecorder(device, _blocks);

    /// <summary>Before the frame runs.</summary>
    public void BeginFrame(float deltaTime)
    {
        _blocks.Byte(FrameTag);
        _blocks.Float(deltaTime);
    }

    /// <summary>After the frame ran.</summary>
    public void EndFrame(World world)
    {
        _frames++;
        if (_frames % Header.CheckpointInterval == 0) _checkpoint.Write(world, _blocks);
    }

    /// <summary>Writes the recording so far to <paramref name="path"/> (atomically: a reader never sees half a file).</summary>
    public void Save(string path)
    {
        var file = new ReplayBuffer(_blocks.Length + 4096);
        Header.Write(file);
        file.Raw(_blocks.Span);
        file.Byte(EndTag);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, file.Span.ToArray());
    }
}
