/*
 * Checks what a kinematic cart does when it is released from a moving train. Driver pulls the
 * vehicle at constant speed, the coupled cart chases it, and the connect and disconnect events
 * decide whether the cart's body is kinematic. The two tests differ in the disconnect listener:
 * with it the cart must carry on with the train's speed, without it the cart must stay where it
 * was let go.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;

namespace Railhaul.Game.Tests.Carts;

/// <summary>
/// Carts kept kinematic while coupled (the cart prefab does this: the solver then has nothing to do for a train)
/// and made dynamic again by their decoupling event still roll on with the train's speed.
/// </summary>
public sealed class KinematicTrainTests
{
    private sealed class Driver : Component
    {
        public float speed = 10f;
        private Rigidbody _body = null!;
        protected override void Awake() => _body = GetComponent<Rigidbody>()!;
        /// <summary>
        /// Moves by speed times the fixed step, so the vehicle covers 10 units a second whatever
        /// the frame rate.
        /// </summary>
        protected override void FixedUpdate() => _body.MovePosition(_body.Position + new Vector3(0f, 0f, speed * Time.FixedDeltaTime));
    }

    [Fact]
    public void A_kinematic_cart_let_go_and_made_dynamic_by_its_decoupling_event_rolls_on()
    {
        using var w = new TestWorld();
        var floor = new GameObject("track");
        // The box is 1 high and centred at -0.5, which puts its top at 0. It reaches from z = -20
        // to z = 140, leaving room for the whole ride.
        floor.Transform.Position = new Vector3(0f, -0.5f, 60f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 160f);
        var scene = new TrainScene();
        scene.Vehicle.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Vehicle.AddComponent<Rigidbody>().IsKinematic = true;
        var driver = scene.Vehicle.AddComponent<Driver>();
        var cart = scene.MakeCart("a", new Vector3(0f, 0.5f, -3.5f), ItemType.Ore, gravity: true);
        var body = cart.GetComponent<Rigidbody>()!;
        // Listeners must be in place before the cart is added, since coupling raises the connect
        // event at once.
        cart.onConnect.AddListener(() => cart.SetKinematic(true));
        cart.onDisconnect.AddListener(() => cart.SetKinematic(false));
        scene.Player.AddCartFromPlayer(cart.GameObject);
        Assert.True(body.IsKinematic);
        w.Host.RunFor(2f, TestWorld.Frame);

        cart.Disconnect();
        Assert.False(body.IsKinematic);
        w.Frames(3);
        Assert.InRange(body.Velocity.Z, 0.7f * driver.speed, 1.2f * driver.speed);
        var at = cart.Transform.Position;
        w.Host.RunFor(0.5f, TestWorld.Frame);
        // At 7 units a second or more, half a second covers about 3.5, so 1.5 leaves room for
        // friction but not for a sudden stop.
        Assert.True(cart.Transform.Position.Z - at.Z > 1.5f, $"the cart stopped dead at {at.Z} -> {cart.Transform.Position.Z}");
    }

    [Fact]
    public void A_cart_that_stays_kinematic_after_decoupling_does_not_drift_away()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        scene.Vehicle.AddComponent<Rigidbody>().IsKinematic = true;
        var driver = scene.Vehicle.AddComponent<Driver>();
        var cart = scene.MakeCart("a", new Vector3(0f, 0f, -3.5f));
        cart.onConnect.AddListener(() => cart.SetKinematic(true));
        scene.Player.AddCartFromPlayer(cart.GameObject);
        w.Host.RunFor(1f, TestWorld.Frame);

        cart.Disconnect();
        w.Frames(2);
        var at = cart.Transform.Position;
        w.Host.RunFor(0.5f, TestWorld.Frame);
        // At the train's speed the cart would cover 5 units in this half second; 0.3 tolerates a
        // small settling movement.
        Assert.True(Vector3.Distance(at, cart.Transform.Position) < 0.3f, $"a kinematic cart drifted from {at} to {cart.Transform.Position}");
    }
}
