/*
 * Checks a bot that pushes itself forward at a constant acceleration, hops up a little on each Go,
 * and stops pushing after a set time. Bot builds it without gravity, so its height changes only
 * through Go and its speed only through the push. The tests run fixed steps of 0.02 s and compare
 * speed and position with the sums those steps should give.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Game.Tests.Vehicles;

public sealed class SimpleBotVehicleTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();
    private const float Dt = 0.02f;

    private static SimpleBotVehicle Bot(float mass, bool toMove, float stopAfter, Quaternion? rotation = null)
    {
        var go = new GameObject("Bot");
        // Kept inactive until the centre of mass, speed and timing are set, so the bot starts with
        // them.
        go.SetActive(false);
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        var com = new GameObject("Com");
        com.Transform.SetParent(go.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var bot = go.AddComponent<SimpleBotVehicle>();
        bot.com = com.Transform;
        bot.speed = 3f;
        bot.toMove = toMove;
        bot.timeToStopEngine = stopAfter;
        go.SetActive(true);
        return bot;
    }

    [Fact]
    public void Pushes_with_a_constant_acceleration_whatever_the_mass_and_takes_its_centre_of_mass()
    {
        // A stop time of 0 schedules no stop: the bot is still gaining speed through the whole
        // second.
        var bot = Bot(1000f, toMove: true, stopAfter: 0f);
        var rb = bot.GetComponent<Rigidbody>()!;
        _w.Frames(50, Dt);
        Assert.Equal(new Vector3(0f, -0.2f, 0f), rb.CenterOfMass);
        Assert.Equal(3f, rb.Velocity.Z, 1); // 50 steps, each pushing 3 m/s² for 0.02 s
    }

    [Fact]
    public void Go_lifts_every_time_and_the_scheduled_stop_lets_it_coast()
    {
        var bot = Bot(10f, toMove: true, stopAfter: 2f);
        var rb = bot.GetComponent<Rigidbody>()!;
        _w.Frames(1, Dt);
        // A bot set to move does its first Go by itself, which lifts it by 0.2.
        Assert.Equal(0.2f, bot.Transform.Position.Y, 3);
        _w.Frames(120, Dt);
        Assert.False(bot.ToMove);
        float coasting = rb.Velocity.Z;
        Assert.InRange(coasting, 5.5f, 6.1f); // about 2 s at 3 m/s²
        _w.Frames(20, Dt);
        Assert.Equal(coasting, rb.Velocity.Z, 1);
        bot.Go();
        bot.Go();
        _w.Frames(1, Dt);
        // Three lifts of 0.2 by now: the one at the start and the two calls above, each adding to
        // the last.
        Assert.Equal(0.6f, bot.Transform.Position.Y, 2);
    }

    [Fact]
    public void Idle_bot_waits_for_go_and_a_tipped_bot_is_pushed_along_its_tipped_forward()
    {
        // A quarter turn of -90 degrees about x carries forward from +z to +y.
        var bot = Bot(5f, toMove: false, stopAfter: 0f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        var rb = bot.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        _w.Frames(20, Dt);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        bot.Go();
        _w.Frames(20, Dt);
        // 20 steps of 0.02 s at 3 m/s² give about 1.2, all of it upward.
        Assert.True(rb.Velocity.Y > 1f, $"forward now points up: {rb.Velocity}");
        Assert.Equal(0f, rb.Velocity.Z, 2);
    }
}
