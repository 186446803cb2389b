using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>Pointer rays against the world's physics colliders (triggers included); nothing is hit while the world has no physics.</summary>
public sealed class PhysicsPointerRaycaster : IWorldRaycaster
{
    private readonly World _world;

    public PhysicsPointerRaycaster(World world) => _world = world;

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out GameObject? hit, out float distance)
    {
        hit = null;
        distance = 0f;
        var physics = _world.GetService<PhysicsWorld>();
        if (physics is null || !physics.Raycast(ray.Origin, ray.Direction, out var h, maxDistance, layerMask, hitTriggers: true)) return false;
        hit = h.GameObject;
        distance = h.Distance;
        return hit != null;
    }
}
