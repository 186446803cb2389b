using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// What a text starts with and returns to when a markup tag closes: its colour and size in pixels, and the canvas
/// scale that turns a tag's reference pixels (<c>&lt;size=40&gt;</c>) into screen pixels.
/// </summary>
internal readonly record struct TextStyle(EColor Color, float Size, float Scale);
