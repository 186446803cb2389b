namespace Railhaul.Engine.Objects;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n). Scene data stores the integer <see cref="value"/>;
/// converts to and from int so masks built with <see cref="Layers.GetMask"/> pass straight in.
/// </summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask includes <paramref name="layer"/> (0..31).</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < Layers.Count && (value & (1 << layer)) != 0;

    public static LayerMask FromNames(params string[] names) => new(Layers.GetMask(names));

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
