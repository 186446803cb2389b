using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Physics;

/// <summary>Two layers whose colliders neither collide nor report trigger overlaps with each other.</summary>
[Serializable]
public sealed class IgnoredLayerPair
{
    public string layerA = "";
    public string layerB = "";
}

/// <summary>
/// The layer collision matrix as scene data: on waking, every listed pair of layers stops colliding in the world's
/// physics. Put one in the persistent scene; the matrix belongs to the world, so it outlives level scenes.
/// </summary>
public sealed class PhysicsLayerSettings : Component
{
    public List<IgnoredLayerPair> ignoredPairs = new();

    protected internal override void Awake() => Apply();

    /// <summary>Applies the list; a layer name that is not in the layer table is reported and its pair skipped.</summary>
    public void Apply()
    {
        foreach (var pair in ignoredPairs)
        {
            if (pair is null) continue;
            int a = Layers.NameToLayer(pair.layerA), b = Layers.NameToLayer(pair.layerB);
            if (a < 0 || b < 0)
            {
                Log.Error($"PhysicsLayerSettings on '{GameObject.Name}': unknown layer '{(a < 0 ? pair.layerA : pair.layerB)}'; the pair {pair.layerA}/{pair.layerB} is skipped");
                continue;
            }
            Physics.IgnoreLayerCollision(a, b);
        }
    }
}
