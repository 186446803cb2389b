/// <summary>How <see cref="SimpleTouchInput"/> measures finger positions.</summary>
public enum TouchPositionHandlingType
{
    /// <summary>In screen widths: x and y both divided by the screen width.</summary>
    Relative = 0,
    /// <summary>In pixels.</summary>
    ConstantPixels = 1,
}
