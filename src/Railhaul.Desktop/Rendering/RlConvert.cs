using System.Numerics;
using RlColor = Raylib_cs.Color;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Conversions between the engine (left-handed: +X right, +Y up, +Z forward) and raylib (right-handed).
/// The renderer hands raylib the world mirrored in X, which keeps screen right on +X and turns the engine's
/// clockwise front faces into raylib's counter-clockwise ones.
/// </summary>
internal static class RlConvert
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRl(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static RlColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static RlColor ToRl(EColor c, float alpha) => ToRl(new EColor(c.r, c.g, c.b, c.a * alpha));

    /// <summary>An engine world matrix (row vectors) as the matrix raylib wants for the mirrored world (column vectors, so transposed).</summary>
    public static Matrix4x4 WorldToRl(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);
}
