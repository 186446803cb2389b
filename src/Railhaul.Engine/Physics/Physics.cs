/*
 * Forwards every call to the physics world that is current at that moment and holds no state
 * itself, so gravity, the trigger setting and the layer matrix stay with their world when another
 * becomes current.
 */
using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>Static view of the current engine world's <see cref="PhysicsWorld"/> for components.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = Layers.Everything;

    /// <summary>
    /// Looked up on each use: a stored reference would keep addressing the old world after a switch
    /// such as the one PhysicsWarmup makes.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Current;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool? hitTriggers = null)
        => W.OverlapSphere(center, radius, layerMask, hitTriggers);

    /// <summary>
    /// Writes into the caller's list, so a query repeated each step can reuse one, as PhysicsWarmup
    /// does.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool? hitTriggers = null)
        => W.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>
    /// Takes layer indices, not mask bits. Contact filtering reads the matrix during each step, for
    /// trigger overlaps too, so a change acts from the next step.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
