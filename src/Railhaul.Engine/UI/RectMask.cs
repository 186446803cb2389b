using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>Clips everything under its object to its object's rectangle, for drawing and for the pointer (scroll views).</summary>
public sealed class RectMask : Component
{
}
