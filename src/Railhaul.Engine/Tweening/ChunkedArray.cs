namespace Railhaul.Engine.Tweening;

/// <summary>
/// An array that grows by adding fixed chunks rather than by copying: growing to tens of thousands of tweens leaves
/// no megabytes of old arrays behind, and an element never moves once its chunk is full size. The first chunk starts
/// small and doubles up to the chunk size (so a handful of tweens costs a handful of elements); only then is it
/// replaced when it grows (see <see cref="FirstChunkMoves"/>).
/// </summary>
internal sealed class ChunkedArray<T>
{
    internal const int ChunkBits = 11;
    internal const int ChunkSize = 1 << ChunkBits;
    internal const int ChunkMask = ChunkSize - 1;

    private T[][] _chunks;
    private int _chunkCount;

    internal ChunkedArray(int first)
    {
        _chunks = new T[4][];
        _chunks[0] = new T[Math.Min(first, ChunkSize)];
        _chunkCount = 1;
        Capacity = _chunks[0].Length;
    }

    /// <summary>Elements the chunks there are can hold.</summary>
    internal int Capacity { get; private set; }

    /// <summary>Whether growing now would replace the first chunk (copying it) rather than add one.</summary>
    internal bool FirstChunkMoves => Capacity < ChunkSize;

    internal ref T this[int index] => ref _chunks[index >> ChunkBits][index & ChunkMask];

    /// <summary>The chunk that holds <paramref name="index"/>, at <c>index &amp; ChunkMask</c>.</summary>
    internal T[] ChunkOf(int index) => _chunks[index >> ChunkBits];

    /// <summary>Room for at least <paramref name="capacity"/> elements.</summary>
    internal void Grow(int capacity)
    {
        if (capacity <= Capacity) return;
        if (Capacity < ChunkSize)
        {
            Array.Resize(ref _chunks[0], Math.Min(ChunkSize, Math.Max(capacity, Capacity * 2)));
            Capacity = _chunks[0].Length;
        }
        while (Capacity < capacity)
        {
            if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
            _chunks[_chunkCount++] = new T[ChunkSize];
            Capacity += ChunkSize;
        }
    }

    /// <summary>Clears the elements from <paramref name="from"/> to <paramref name="to"/>, so they keep nothing alive.</summary>
    internal void Clear(int from, int to)
    {
        while (from < to)
        {
            var chunk = ChunkOf(from);
            int at = from & ChunkMask, n = Math.Min(to - from, chunk.Length - at);
            Array.Clear(chunk, at, n);
            from += n;
        }
    }
}
