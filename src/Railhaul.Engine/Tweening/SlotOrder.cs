namespace Railhaul.Engine.Tweening;

/// <summary>A growable list of slot ids in running order (a plain int array: no boxing, no per-item object).</summary>
internal sealed class SlotOrder
{
    internal int[] Ids = new int[16];
    internal int Count;

    internal void Add(int id)
    {
        if (Count == Ids.Length) Array.Resize(ref Ids, Ids.Length * 2);
        Ids[Count++] = id;
    }

    internal void EnsureCapacity(int capacity)
    {
        if (Ids.Length < capacity) Array.Resize(ref Ids, Math.Max(capacity, Ids.Length * 2));
    }
}
