using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a base colour and an optional texture with tiling and offset.
/// Materials are shared between renderers; <see cref="Renderer.Material"/> gives a renderer its own copy
/// so that a change (a tint, a fade) touches that renderer only. Data only.
/// </summary>
public sealed class Material : DataAsset
{
    public Material() { }

    /// <summary>A copy of <paramref name="source"/>'s values (not of its identity).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        shader = source.shader;
    }

    /// <summary>Base colour multiplied into the texture; its alpha is the surface's opacity when the shader blends.</summary>
    public Color color = Color.White;

    /// <summary>Content-relative path of the main texture; empty for none.</summary>
    public string mainTexture = "";

    /// <summary>Texture repeats across the surface (tiling).</summary>
    public Vector2 mainTextureScale = Vector2.One;

    public Vector2 mainTextureOffset = Vector2.Zero;

    /// <summary>Name of the drawing method the desktop layer uses ("Lit", "Unlit", "Transparent").</summary>
    public string shader = "Lit";
}
