using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// Finds the nearest collider along a ray, for pointer presses on world objects. The physics module
/// registers its implementation as a world service; without one the world receives no pointer events.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>The object of the nearest collider within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/> (trigger colliders included).</summary>
    bool Raycast(Ray ray, float maxDistance, int layerMask, out GameObject? hit, out float distance);
}
