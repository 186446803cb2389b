/*
 * Measures that a drone or a turret, on its first search for a target, allocates nothing once
 * another searcher has already searched. The test fills the world with tagged objects, lets one
 * searcher run to warm up the shared search, then prepares a second one idle and switches it on
 * just before the measured frame. Make and Switch hide the difference between the two kinds of
 * searcher, so both go through the same steps.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

/// <summary>
/// In a drone run drone after drone and turret after turret look for their first target while the train is long:
/// a searcher's first search must not allocate once any search of the world has run.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class TagSearchTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    public enum Searcher { DronePickingACart, TurretWatchingForDrones }

    [Theory]
    [InlineData(Searcher.DronePickingACart)]
    [InlineData(Searcher.TurretWatchingForDrones)]
    public void A_searchers_first_search_allocates_nothing_after_another_searched(Searcher kind)
    {
        string tag = kind == Searcher.DronePickingACart ? "Cart" : "Drone";
        // These 40 objects stand at z 50 to 89, outside the turret's range of 3, so only the one
        // at z 1 can be its target. Their number makes a search that builds a fresh list show up
        // in the byte count.
        for (int i = 0; i < 40; i++)
            new GameObject("tagged " + i) { Tag = tag }.Transform.Position = new Vector3(0f, 0f, 50f + i);
        var near = new GameObject("near") { Tag = tag };
        near.Transform.Position = new Vector3(0f, 0f, 1f);
        Make(kind, searching: true);
        _w.Frames(2);

        // Made idle and given one frame, so that its creation and start-up costs fall before the
        // measurement and only the search is counted.
        var second = Make(kind, searching: false);
        _w.Frames(1);
        Switch(second, on: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The result is checked as well, since a searcher that never searched would also allocate
        // nothing.
        if (second is AIFlight pilot) Assert.True(pilot.attackedTarget != null, "the drone picked nothing");
        else Assert.Same(near.Transform, ((EventIfNearByTarget)second).target);
        Assert.Equal(0, allocated);
    }

    private static Component Make(Searcher kind, bool searching)
    {
        var go = new GameObject(kind.ToString());
        // The object stays off until its fields are set, so that nothing starts with default
        // values. The drone gets no gravity and no speed, which keeps it in place.
        go.SetActive(false);
        Component made;
        if (kind == Searcher.DronePickingACart)
        {
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<FlightController>().speedMultiplier = 0f;
            var pilot = go.AddComponent<AIFlight>();
            pilot.enemyTag = GameTag.Cart;
            made = pilot;
        }
        else
        {
            var eye = go.AddComponent<EventIfNearByTarget>();
            (eye.detectingType, eye.distanceToCheck, eye.gameTag) = (DetectState.Tag, 3f, GameTag.Drone);
            made = eye;
        }
        Switch(made, searching);
        go.SetActive(true);
        return made;
    }

    private static void Switch(Component searcher, bool on)
    {
        if (searcher is AIFlight pilot) pilot.botState = on ? BotState.Attack : BotState.Idle;
        else ((EventIfNearByTarget)searcher).IsActive = on;
    }
}
