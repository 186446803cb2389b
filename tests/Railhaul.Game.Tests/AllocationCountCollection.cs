namespace Railhaul.Game.Tests;

/// <summary>
/// Test classes that hold a stretch of frames to 0 bytes allocated run by themselves, after the others: under the load
/// of tests beside them the runtime's background compiler falls behind, and code still waiting for its optimised
/// form can box where the optimised form does not, so the count would depend on what else runs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "Allocation counts";
}
