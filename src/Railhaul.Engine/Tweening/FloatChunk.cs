namespace Railhaul.Engine.Tweening;

/// <summary>
/// One stretch of a <see cref="FloatGroup{TAccess}"/>'s tweens, in parallel arrays: the items the update reads and
/// writes every frame, and beside them what it rarely needs (state, serial number, ease), so that an item is no
/// bigger than the plain loop's and a stretch whose states are all clear is advanced without reading them.
/// </summary>
internal sealed class FloatChunk<TAccess> where TAccess : struct, IFloatAccess
{
    internal const int SizeBits = 11;
    internal const int Size = 1 << SizeBits;
    internal const int Mask = Size - 1;

    internal FloatItem<TAccess>[] Items;
    internal GroupItemState[] States;
    /// <summary>What a handle holds: rising in the order the tweens were made (see <see cref="FloatGroup{TAccess}"/>).</summary>
    internal int[] Serials;
    /// <summary>An <see cref="Ease"/> other than the default and linear, set and read only when the state says so.</summary>
    internal byte[] Eases;

    internal FloatChunk(int length)
    {
        Items = new FloatItem<TAccess>[length];
        States = new GroupItemState[length];
        Serials = new int[length];
        Eases = new byte[length];
    }

    internal int Length => Items.Length;

    /// <summary>The first chunk doubles until it is full size.</summary>
    internal void Resize(int length)
    {
        Array.Resize(ref Items, length);
        Array.Resize(ref States, length);
        Array.Resize(ref Serials, length);
        Array.Resize(ref Eases, length);
    }

    internal void MoveItem(int from, FloatChunk<TAccess> to, int at)
    {
        to.Items[at] = Items[from];
        to.States[at] = States[from];
        to.Serials[at] = Serials[from];
        to.Eases[at] = Eases[from];
    }
}
