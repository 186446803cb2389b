/*
 * Checks that walkers in steady motion cost no managed memory. It builds twenty figures on one
 * closed loop of eight waypoints, runs 120 frames so that start-up work is over, then measures a
 * second run of 120 frames, whose total must be zero.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;
using System.Numerics;

namespace Railhaul.Game.Tests.Characters;

[Collection(AllocationCountCollection.Name)]
public sealed class SteadyStateAllocationTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Walking_a_route_allocates_nothing_per_frame()
    {
        TweenManager.Current.Prewarm(256);
        var path = new GameObject("path").AddComponent<WayPath>();
        var wps = new Waypoint[8];
        for (int i = 0; i < wps.Length; i++)
        {
            var go = new GameObject("wp" + i);
            go.Transform.Position = new Vector3(MathF.Sin(i) * 5f, 0f, i * 6f);
            wps[i] = go.AddComponent<Waypoint>();
        }
        // The modulo links waypoint 7 back to waypoint 0, so the walkers do not run out of route
        // while measured.
        for (int i = 0; i < wps.Length; i++) wps[i].nextWayPoint = wps[(i + 1) % wps.Length];
        path.SetPath(wps);
        for (int i = 0; i < 20; i++)
        {
            var figure = new GameObject("walker" + i);
            figure.AddComponent<CustomCharacterController>();
            var walker = figure.AddComponent<CharacterWaypointWalker>();
            walker.waypath = path;
            // Even indices aim at a fixed point and odd ones at their waypoints, so both ways of
            // aiming are measured.
            if (i % 2 == 0) { walker.useCustomPoint = true; walker.CustomPoint = new Vector3(0f, 0f, 100f); }
        }
        new GameObject("clock").AddComponent<TimeHelper>();

        _w.Frames(120);
        // The total, not a per-frame share: a few bytes now and then must show too.
        long allocated = SteadyAllocation.Measure(() => _w.Frames(120), out var report);
        Assert.True(allocated == 0, report);
    }
}
