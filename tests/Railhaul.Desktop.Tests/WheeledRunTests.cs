/*
 * Drives one level in this process and judges the ride from measurements taken along the way. The
 * driver steps the game, and after each frame a callback updates the worst values seen so far in
 * local variables that the closing assertions read. A second callback, the stop condition, counts
 * the train once near the finish and ends the run when the level is passed or the monitor reports
 * a failure. Only a stuck vehicle fails inside the frame callback, which ends the run early.
 */
using System.Numerics;
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped quarry level, headless, played by the built-in pilot: the rig wears the quarry buggy and drives it on
/// its four wheels over the bumpy stretch to the finish, with the train behind it. Watched every frame: no wheel
/// sinks into the ground, none leaves it for long, the buggy stays upright, and the coins it picks up go to the
/// upgrade shop's pool.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class WheeledRunTests
{
    private const string Level = "Level 14";

    [Fact]
    public void Pilot_drives_the_wheeled_vehicle_over_the_bumps_to_the_finish_with_the_train_behind()
    {
        using var scratch = new TempFolder("railhaul-wheels-");
        var output = new StringWriter();
        var monitor = new AutoplayMonitor(1, HeadlessRunner.AutoplayLevelTimeLimit, output);
        using var game = new GameDriver(scratch.Path, new AutoPilot(), "--scene", Level);
        game.RunUntil(() => game.Session.LastLoadedLevel is not null, "the level loading");

        var rig = GameObject.FindWithTag("Player")!;
        var drive = rig.GetComponent<WheeledDrive>()!;
        var player = rig.GetComponent<Player>()!;
        game.Frames(2);
        Assert.True(drive.IsWheeled, "the level's vehicle does not run on wheels");
        var car = drive.car!;
        Assert.True(car.foundWheels);
        // The character controller has to be off, as the wheels are what move the rig here.
        Assert.False(rig.GetComponent<CustomCharacterController>()!.Enabled);
        // The order matters: the index is cast to WheelType in the failure message, wheels[0] is
        // read for steering and models[2] for rear wheel spin.
        var wheels = new[] { car.leftFrontWheelCollider!, car.rightFrontWheelCollider!, car.leftRearWheelCollider!, car.rightRearWheelCollider! };
        var models = new[] { car.leftFrontWheelModel!, car.rightFrontWheelModel!, car.leftRearWheelModel!, car.rightRearWheelModel! };
        var pool = Resources.Load<UpgradeDatas>(Constants.UPGRADE_DATAS)!;
        float poolAtStart = pool.money;

        float deepest = 0f, maxSteer = 0f, lowestUp = 1f, spin = 0f;
        int longestInAir = 0, stuckFrames = 0;
        var inAir = new int[4];
        var lastSpin = models[2].Rotation;
        bool bumpyStretchDriven = false;
        string where = "";
        float lastZ = rig.Transform.Position.Z;
        game.AfterFrame = () =>
        {
            monitor.AfterFrame();
            // Frames without throttle are not measured, and the running counts keep their values
            // through them.
            if (!car.IsThrottling) return;
            for (int i = 0; i < 4; i++)
            {
                wheels[i].GetWorldPose(out var p, out _);
                // Depth is how far the wheel's lowest point lies below y 0: a radius of 0.3 with
                // the centre at 0.28 gives 0.02. The place is noted before the maximum is raised,
                // or this comparison could never be true.
                if (-(p.Y - wheels[i].Radius) > deepest) where = $"wheel {(WheelType)i} at {p}, the vehicle at {rig.Transform.Position}";
                deepest = MathF.Max(deepest, -(p.Y - wheels[i].Radius));
                inAir[i] = wheels[i].IsGrounded ? 0 : inAir[i] + 1;
                longestInAir = Math.Max(longestInAir, inAir[i]);
            }
            maxSteer = MathF.Max(maxSteer, MathF.Abs(wheels[0].SteerAngle));
            // Adds nothing while the wheel is still; a turn of 60° between frames adds 1 - cos
            // 30°, about 0.13. The absolute value is needed because a quaternion and its negative
            // are the same rotation.
            spin += 1f - MathF.Abs(Quaternion.Dot(lastSpin, models[2].Rotation));
            lastSpin = models[2].Rotation;
            lowestUp = MathF.Min(lowestUp, rig.Transform.Up.Y);
            float z = rig.Transform.Position.Z;
            if (z > 60f && z < 130f) bumpyStretchDriven = true;
            // Counts frames in a row with less than 0.01 of headway; one faster frame, or passing
            // z 285, sets it back to zero.
            stuckFrames = z - lastZ < 0.01f && z < 285f ? stuckFrames + 1 : 0;
            Assert.True(stuckFrames < 120, $"the vehicle stopped at z {z:0.0}");
            lastZ = z;
        };
        int trainAtFinish = -1;
        game.RunUntil(() =>
        {
            // Taken once, on the first frame past z 286, so later changes to the train do not
            // count. If that point is never reached, the -1 fails the check below.
            if (trainAtFinish < 0 && rig.Transform.Position.Z > 286f) trainAtFinish = player.carts!.objects.Count;
            return monitor.LevelsPassed > 0 || monitor.Failure is not null;
        }, "the level being passed", 60 * 90);

        Assert.Null(monitor.Failure);
        Assert.True(bumpyStretchDriven);
        Assert.True(deepest < 0.03f, $"a wheel sank {deepest:0.000} m into the ground: {where}");
        Assert.True(longestInAir < 20, $"a wheel left the ground for {longestInAir} frames");
        // An up component of 0.9 is a tilt of about 26°.
        Assert.True(lowestUp > 0.9f, $"the buggy tipped (up {lowestUp:0.00})");
        Assert.True(maxSteer > 3f, "the front wheels never steered");
        Assert.True(spin > 1f, "the rear wheel never turned");
        Assert.True(trainAtFinish >= 10, $"the train at the finish had {trainAtFinish} carts");
        // The gain is measured against the starting amount, as the pool need not begin empty.
        Assert.True(pool.money >= poolAtStart + 50f, $"the coins did not reach the pool: {poolAtStart} -> {pool.money}");
        Assert.Contains("autoplay: Level 14", output.ToString());
    }
}
