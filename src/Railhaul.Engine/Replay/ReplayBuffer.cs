using System.Buffers.Binary;

namespace Railhaul.Engine.Replay;

/// <summary>
/// The bytes of a recording as the run makes them: one array, grown by doubling (a megabyte holds ten minutes of
/// play), so recording a frame writes a few bytes into memory and allocates nothing in steady state.
/// </summary>
public sealed class ReplayBuffer
{
    private byte[] _bytes;

    public ReplayBuffer(int capacity = 1 << 20) => _bytes = new byte[Math.Max(64, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    private Span<byte> Room(int count)
    {
        if (Length + count > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public void Byte(byte value) => Room(1)[0] = value;
    public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Room(2), value);
    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);
    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Room(8), value);
    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    public void Bytes(ReadOnlySpan<byte> value)
    {
        Int(value.Length);
        value.CopyTo(Room(value.Length));
    }

    /// <summary>The bytes as they are, without their length.</summary>
    public void Raw(ReadOnlySpan<byte> value) => value.CopyTo(Room(value.Length));

    public void Text(string value) => Bytes(System.Text.Encoding.UTF8.GetBytes(value));

    public void Clear() => Length = 0;
}
