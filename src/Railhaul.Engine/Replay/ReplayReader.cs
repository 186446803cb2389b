using System.Buffers.Binary;

namespace Railhaul.Engine.Replay;

/// <summary>Reads a recording's bytes; running past the end or meeting a value that cannot be is a <see cref="ReplayFormatException"/>.</summary>
internal sealed class ReplayReader
{
    private readonly byte[] _bytes;
    private readonly string _file;

    public ReplayReader(byte[] bytes, string file)
    {
        _bytes = bytes;
        _file = file;
    }

    public int Position { get; private set; }

    public bool AtEnd => Position >= _bytes.Length;

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count < 0 || Position + count > _bytes.Length) throw Fail($"it is cut short: it ends in the middle of {what}");
        var span = _bytes.AsSpan(Position, count);
        Position += count;
        return span;
    }

    public byte Byte(string what) => Take(1, what)[0];
    public byte PeekByte() => AtEnd ? (byte)0 : _bytes[Position];
    public ushort UShort(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
    public int Int(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
    public long Long(string what) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, what));
    public float Float(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
    public byte[] Bytes(string what) => Take(Int(what), what).ToArray();
    public string Text(string what) => System.Text.Encoding.UTF8.GetString(Take(Int(what), what));

    public ReplayFormatException Fail(string why) => new($"{_file}: not a recording this build can play: {why} (at byte {Position})");
}

/// <summary>A recording that cannot be played: cut short, damaged, of another format or made with other content.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
