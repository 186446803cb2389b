using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>A 2D image: a texture file under content and the rectangle of it that the sprite shows.</summary>
public sealed class Sprite : EngineObject
{
    /// <summary>Content-relative path of the texture file ("Images/UI/coin.png").</summary>
    public string TexturePath { get; init; } = "";

    /// <summary>Pixel rectangle inside the texture (x, y, width, height); zero size means the whole texture.</summary>
    public Vector4 Rect { get; init; }

    public float PixelsPerUnit { get; init; } = 100f;
}
