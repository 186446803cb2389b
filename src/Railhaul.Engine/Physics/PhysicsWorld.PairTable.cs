using Jitter2.Collision;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Slots of the broad phase's table of overlapping pairs in a new world. Jitter makes the table with 16,384 slots
    /// and walks every slot in each step's narrow phase, about 20 us a step on an empty world; a level keeps a few
    /// hundred pairs (the heaviest about 600 with a train of 60 carts). The table holds up to half its slots before it
    /// grows, and Jitter then grows it to its own size, so a world with more pairs than this is only as slow as before.
    /// </summary>
    public const int PairTableSlots = 4096;

    /// <summary>Slots in the broad phase's table of overlapping pairs, now.</summary>
    public int PairTableSize => ((Array)JitterFields.PairSlots.GetValue(JitterFields.PotentialPairs.GetValue(_world.DynamicTree))!).Length;

    /// <summary>Pairs of shapes whose boxes overlap, as the broad phase keeps them.</summary>
    public int PotentialPairCount => _world.DynamicTree.HashSetInfo.Item2;

    private void ShrinkPairTable()
    {
        // Only while empty: the slots are placed by hash, so a table with entries cannot simply be cut.
        var table = JitterFields.PotentialPairs.GetValue(_world.DynamicTree)!;
        var slots = (Array)JitterFields.PairSlots.GetValue(table)!;
        if (_world.DynamicTree.HashSetInfo.Item2 != 0 || slots.Length <= PairTableSlots) return;
        JitterFields.PairSlots.SetValue(table, Array.CreateInstance(slots.GetType().GetElementType()!, PairTableSlots));
    }
}
