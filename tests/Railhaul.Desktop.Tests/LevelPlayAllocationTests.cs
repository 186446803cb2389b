using Railhaul.Bench;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Shipped levels in play with a long train, as the frame benches run them: once the train has coupled the free
/// carts near its start and the pools have grown, frames allocate nothing (updates, chases, tweens, routines, timed
/// calls, the physics step with Jitter's own, contacts, the camera).
/// </summary>
public sealed class LevelPlayAllocationTests
{
    private const int Warmup = 600, Measured = 300;
    private const int WornWarmup = 240, WornMeasured = 660;

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void Play_with_a_long_train_allocates_nothing_per_frame(int carts)
    {
        using var run = LevelRun.Start(LevelRun.ShippedContent(), carts);
        run.Host.RunFrames(Warmup, LevelRun.Frame);
        int train = run.Player.carts!.objects.Count;

        long allocated = Allocated(run, Measured);

        // A coupling in the window grows the train's lists: then this would not be steady play.
        Assert.Equal(train, run.Player.carts!.objects.Count);
        Assert.True(train >= carts, $"the train lost carts: {train} of {carts}");
        Assert.Equal(0, allocated);
    }

    public enum Machinery { SignalLamps, DropsOnAWornVehicle, Wheels, DroneFight }

    /// <summary>
    /// Levels with their own machinery running all the time: the signal lamps of the hazard level cycle every 0.6 s
    /// on countdowns and its crate drop, tripped in the measured frames, sends its parked crate; the quarry's vehicle drives on four wheels; in a drone run every drone chases a point ahead of
    /// the train inside the turrets' cones, as the frame-drones bench sends them, so the turrets fire all the time and
    /// their bullets hit (sparks burst), go out of play and are fired again. What happens once on the way and grows
    /// the game's own lists is taken away first (free carts to couple, coins, parts to break off the vehicle) or is
    /// over before the measured frames
    /// (the pistons woken late, the turrets' first volleys), so every measured frame is the level's steady frame.
    /// On a worn vehicle the hazard level is played from further back with its parts' wear on, so that the measured
    /// frames hold a late piston waking (its endless punch keeps a sequence for good) and the rock fall tripped and
    /// landing on the vehicle (the crash damages parts, which may break off and be removed later).
    /// </summary>
    [Theory]
    [InlineData("Level 15", Machinery.SignalLamps)]
    [InlineData("Level 15", Machinery.DropsOnAWornVehicle)]
    [InlineData("Level 14", Machinery.Wheels)]
    [InlineData("Level 13", Machinery.DroneFight)]
    public void Steady_play_of_a_level_allocates_nothing_per_frame(string level, Machinery machinery)
    {
        // From further back on a worn vehicle, so that the measured frames hold the late piston waking and the rock
        // fall tripped and landing on the vehicle.
        bool worn = machinery == Machinery.DropsOnAWornVehicle;
        int warmup = worn ? WornWarmup : Warmup, measured = worn ? WornMeasured : Measured;
        using var run = LevelRun.Start(LevelRun.ShippedContent(), 60, level, worn ? 40f : LevelRun.VehicleZ);
        TakeAwayOneOffEvents(run, keepWear: worn);
        if (machinery == Machinery.DroneFight) LevelRun.SendDronesAhead(run.Player);
        int events = 0;
        var count = new Action(() => events++);
        foreach (var timer in LevelRun.FindAll<DelayedEvent>())
            if (timer.GetComponent<AlternateSwitching>()) timer.delayedEvent.AddListener(count);
        foreach (var gun in LevelRun.FindAll<Shoot>()) gun.onShoot.AddListener(count);
        var wheels = run.Player.GetComponent<WheeledDrive>();
        run.Host.RunFrames(warmup, LevelRun.Frame);
        var asleep = LevelRun.FindAll<Pusher>(includeInactive: true).Where(p => p.piston && !p.piston!.ActiveInHierarchy).ToList();
        var wear = LevelRun.FindAll<CrashDamage>();
        float health = wear.Sum(w => w.health);
        int train = run.Player.carts!.objects.Count;
        float z = run.Player.Transform.Position.Z;
        events = 0;

        long allocated = Allocated(run, measured);

        Assert.Equal(train, run.Player.carts!.objects.Count);
        Assert.True(run.Player.Transform.Position.Z > z + 10f, "the vehicle did not drive on");
        switch (machinery)
        {
            case Machinery.SignalLamps:
                Assert.True(events >= 20, $"{events} lamp cycles in {measured} frames");
                Assert.Contains(LevelRun.FindAll<DetectCrash>(), d => d.Transform.Position.Y > -100f); // a drop is in play
                break;
            case Machinery.DropsOnAWornVehicle:
                Assert.True(wear.Sum(w => w.health) < health, "no drop damaged the vehicle in the measured frames");
                Assert.Contains(asleep, p => p.piston!.ActiveInHierarchy); // a late piston woke and punches
                break;
            case Machinery.DroneFight: Assert.True(events > 0, "no turret fired"); break;
            case Machinery.Wheels: Assert.True(wheels && wheels!.IsWheeled, "the vehicle is not on its wheels"); break;
        }
        Assert.Equal(0, allocated);
    }

    private static long Allocated(LevelRun run, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(frames, LevelRun.Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void TakeAwayOneOffEvents(LevelRun run, bool keepWear)
    {
        var train = new HashSet<GameObject>(run.Player.carts!.objects);
        foreach (var cart in LevelRun.FindAll<Cart>())
            if (!train.Contains(cart.GameObject)) cart.GameObject.SetActive(false);
        foreach (var rules in LevelRun.FindAll<OnTriggerHelper>())
            if (rules.GameObject.Name.StartsWith("Coin", StringComparison.Ordinal)) rules.GameObject.SetActive(false);
        // A drop still lands on the vehicle and crashes, but no part breaks off (that changes the vehicle for good).
        if (keepWear) return;
        foreach (var wear in LevelRun.FindAll<CrashDamage>()) wear.Enabled = false;
    }
}
