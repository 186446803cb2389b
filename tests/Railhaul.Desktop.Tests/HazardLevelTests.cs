/*
 * Plays one level with the pilot and gathers evidence in a hook that runs after each frame,
 * because hazards wake, fall and vanish long before the level ends. The hook counts and latches
 * what it sees into locals shared with the test, and checks the lifetime of fallen parts on the
 * spot. Once the level's success event has set its flag, the totals are compared with what the
 * level should have shown.
 */
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>The pilot plays the level of timed and random hazards in the shipped game, watched frame by frame.</summary>
[Collection(GameInProcessCollection.Name)]
public sealed class HazardLevelTests
{
    private static List<T> All<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Finds sleeping objects too, such as the late piston before it wakes. Single throws when the
    /// name is missing or used twice, so a test never watches the wrong object.
    /// </summary>
    private static GameObject Named(string name) => All<Transform>(includeInactive: true).Single(t => t.GameObject.Name == name).GameObject;

    [Fact]
    public void The_pilot_passes_the_gorge_while_its_hazards_wake_fall_blink_and_clear_away()
    {
        using var data = new TempFolder("railhaul-hazards-");
        using var game = new GameDriver(data.Path, new AutoPilot(), "--level", "15");
        game.RunUntil(() => game.Session.LastLoadedLevel is { Scene: "Level 15" }, "Level 15 loaded");
        game.Frames(2);
        var manager = LevelManager.Instance!;
        bool passed = false;
        manager.onSuccessFinishedLevel.AddListener(_ => passed = true);

        // The weighted chooser left exactly one obstacle out of its set.
        var choice = Named("Obstacle Choice").GetComponent<WeightedRandomActivate>()!;
        Assert.Single(choice.set, o => o.ActiveSelf);
        var late = Named("late piston 1");
        Assert.False(late.ActiveSelf, "the late piston is awake before the run");

        var vehicle = All<Player>().Single().Transform;
        var fence = Named("Fence Row").Transform;
        var amber = Named("Signal 1").Transform.Find("Amber")!.GameObject;
        int amberOn = 0, amberOff = 0, mostPosts = 0, rocks = 0, crates = 0, rocksAtOnce = 0;
        float lateWokeAt = -1f, vehicleZWhenLateWoke = 0f;
        bool postAhead = false, postsInLine = true;
        var seen = new HashSet<GameObject>();
        // Holds the game time at which each part was first seen off the vehicle. Entries stay
        // after the part is destroyed, so that its removal can still be timed.
        var fellAt = new Dictionary<DestroyablePart, float>();
        game.AfterFrame = () =>
        {
            if (amber.ActiveSelf) amberOn++; else amberOff++;
            mostPosts = Math.Max(mostPosts, fence.ChildCount);
            for (int i = 0; i < fence.ChildCount; i++)
            {
                var p = fence.GetChild(i).Position;
                if (MathF.Abs(p.X + 6.6f) > 0.01f) postsInLine = false;
                if (p.Z > vehicle.Position.Z + 5f) postAhead = true;
            }
            // The negative start value marks "not yet woken", so only the first waking frame is
            // recorded and later frames leave it alone.
            if (lateWokeAt < 0f && late.ActiveSelf) { lateWokeAt = Time.GameTime; vehicleZWhenLateWoke = vehicle.Position.Z; }
            int falling = 0;
            foreach (var hazard in All<DetectCrash>())
            {
                if (hazard.Transform.Position.Y < -100f) continue; // parked out of play until its drop is tripped
                // Counted before the duplicate check below, so this is the number in play on this
                // frame, while the set lets each object add to the rocks or crates only once. A
                // rock falling for 50 frames raises this count on all 50 but adds one rock.
                falling++;
                if (!seen.Add(hazard.GameObject)) continue;
                if (hazard.Name.StartsWith("Falling Rock", StringComparison.Ordinal)) rocks++;
                else if (hazard.Name.StartsWith("Falling Crate", StringComparison.Ordinal)) crates++;
            }
            rocksAtOnce = Math.Max(rocksAtOnce, falling);
            // A part knocked off the vehicle has no parent any more. The key check keeps the time
            // of the first sighting.
            foreach (var part in All<DestroyablePart>())
                if (part.Transform.Parent == null && !fellAt.ContainsKey(part)) fellAt[part] = Time.GameTime;
            // A destroyed part converts to false. One gone after 3.5 s fails here, since 3.5 is
            // not above 3.9; together with the next loop this puts the removal between about 3.9
            // and 4.5 s after the fall.
            foreach (var (part, at) in fellAt)
                Assert.True(part || Time.GameTime - at > 3.9f, $"'{part.Name}' was removed {Time.GameTime - at:0.0} s after it fell");
            foreach (var (part, at) in fellAt)
                Assert.False(part && Time.GameTime - at > 4.5f, $"'{part.Name}' still lies there {Time.GameTime - at:0.0} s after it fell");
        };
        game.RunUntil(() => passed, "the level passed", 60 * 100);

        Assert.True(All<Score>().Single().CurrentEarnedMoney > 0, "the train earned nothing");
        Assert.True(lateWokeAt > 0f, "the late piston never woke");
        // The vehicle must still have been short of z 114 when the piston woke.
        Assert.True(vehicleZWhenLateWoke < 134f - 20f, $"the late piston woke with the vehicle at z {vehicleZWhenLateWoke}");
        Assert.True(amberOn > 60 && amberOff > 60, $"the signal does not blink: amber on {amberOn}, off {amberOff} frames");
        Assert.True(postAhead && postsInLine, "the fence is not laid in line ahead of the train");
        // The most posts standing on any one frame, not the number laid over the whole run.
        Assert.InRange(mostPosts, 30, 40);
        Assert.Equal(3, rocks);
        Assert.Equal(1, crates);
        // Crates count here as well, so the upper bound is the three rocks and one crate all in
        // play together.
        Assert.InRange(rocksAtOnce, 1, 4);
        // With no fallen part the two timing loops in the hook would have passed without checking
        // anything.
        Assert.True(fellAt.Count > 0, "no drop knocked a part off the vehicle"); // and each that fell was removed, above
        // Every drop has cleared away: parked out of play again, its body held still.
        Assert.All(All<DetectCrash>(), d => Assert.True(d.Transform.Position.Y < -100f && d.GetComponent<Rigidbody>()!.IsKinematic, $"'{d.Name}' is still in play"));
    }
}
