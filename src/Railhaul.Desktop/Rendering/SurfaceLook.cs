using System.Numerics;
using EColor = Railhaul.Engine.Rendering.Color;
using EMaterial = Railhaul.Engine.Rendering.Material;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// What the world renderer reads from a renderer's material for one draw, worked out once per renderer and frame.
/// A missing or destroyed material draws as plain white, lit, opaque and untextured.
/// </summary>
internal readonly struct SurfaceLook
{
    public readonly EColor Color;
    /// <summary>Content-relative texture path, empty for none.</summary>
    public readonly string Texture;
    public readonly Vector2 Tiling, Offset;
    public readonly bool Unlit, Transparent;

    public SurfaceLook(EColor color, string texture, Vector2 tiling, Vector2 offset, bool unlit, bool transparent)
    {
        Color = color; Texture = texture; Tiling = tiling; Offset = offset; Unlit = unlit; Transparent = transparent;
    }

    public static readonly SurfaceLook Plain = new(EColor.White, "", Vector2.One, Vector2.Zero, false, false);

    public static SurfaceLook Of(EMaterial? mat)
    {
        if (mat == null) return Plain;
        return new SurfaceLook(mat.color, mat.mainTexture, mat.mainTextureScale, mat.mainTextureOffset,
            mat.shader == "Unlit", mat.shader == "Transparent" || mat.color.a < 0.999f);
    }
}
