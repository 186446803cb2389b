using System.Numerics;
using Event_System;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Game.Tests.Carts;

/// <summary>
/// A run down a track with real contacts: the vehicle's detector and the carts' detectors are trigger rules wired
/// to the coupling operations, as the prefabs wire them; carts and vehicle do not collide with each other, so a
/// recruited cart can pass through the train to the tail.
/// </summary>
public sealed class TrainRunTests
{
    private const int CartLayer = 9, TrackLayer = 10;

    /// <summary>Drives its kinematic body along +Z at a fixed speed, in every physics step.</summary>
    private sealed class Driver : Component
    {
        public float speed = 10f;
        private Rigidbody _body = null!;

        protected override void Awake() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate() => _body.MovePosition(_body.Position + new Vector3(0f, 0f, speed * Time.FixedDeltaTime));
    }

    private static void Near(float expected, float actual, float tolerance = 0.1f)
        => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    private static GameObjectEvent Rule(OnTriggerHelper helper, GameTag tag)
    {
        var rule = new PairGameTagInspectorEvent { gameTag = tag, inspectorEvent = new GameObjectEvent() };
        helper.OnEnterRules.Add(rule);
        return rule.inspectorEvent;
    }

    private static OnTriggerHelper Detector(GameObject owner, Vector3 size)
    {
        var go = new GameObject($"{owner.Name} detector");
        go.Transform.SetParent(owner.Transform, false);
        go.AddComponent<BoxCollider>().Size = size;
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go.AddComponent<OnTriggerHelper>();
    }

    private static (TrainScene scene, Driver driver) BuildRun()
    {
        Physics.IgnoreLayerCollision(CartLayer, CartLayer);
        Physics.IgnoreLayerCollision(CartLayer, GameLayers.PlayerCarParts);
        var floor = new GameObject("track") { Layer = TrackLayer };
        floor.Transform.Position = new Vector3(0f, -0.5f, 60f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 160f);

        var scene = new TrainScene();
        var vehicle = scene.Vehicle;
        vehicle.Layer = GameLayers.PlayerCarParts;
        vehicle.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = vehicle.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        vehicle.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        var driver = vehicle.AddComponent<Driver>();
        Rule(Detector(vehicle, new Vector3(1f, 1f, 2.2f)), GameTag.Cart).AddListener(scene.Player.AddCartFromPlayer);
        return (scene, driver);
    }

    private static Cart FreeCart(TrainScene scene, string name, Vector3 at, ItemType cargo)
    {
        var cart = scene.MakeCart(name, at + new Vector3(0f, 0.5f, 0f), cargo, gravity: true);
        cart.GameObject.Layer = CartLayer;
        Rule(Detector(cart.GameObject, new Vector3(3.4f, 1f, 1.6f)), GameTag.Cart).AddListener(cart.OnTouchCart);
        return cart;
    }

    [Fact]
    public void Carts_touched_by_the_vehicle_or_a_coupled_cart_join_the_tail_and_follow_in_order()
    {
        using var w = new TestWorld();
        var (scene, driver) = BuildRun();
        var first = FreeCart(scene, "first", new Vector3(0f, 0f, 12f), ItemType.Ore);
        var second = FreeCart(scene, "second", new Vector3(0f, 0f, 24f), ItemType.Gold);
        // Beside the vehicle's path: only a coupled cart's wider detector reaches it.
        var side = FreeCart(scene, "side", new Vector3(1.6f, 0f, 36f), ItemType.Iron);
        var far = FreeCart(scene, "far", new Vector3(5f, 0f, 40f), ItemType.Diamond);

        w.Host.RunFor(7f, TestWorld.Frame);

        Assert.Equal([first.GameObject, second.GameObject, side.GameObject], scene.Train);
        Assert.False(far.isConnected);
        Assert.Equal([10, 60, 80], scene.Costs);
        Assert.Same(scene.Hitch, first.Inertia!.tiedTo);
        Assert.Same(first.Transform, second.Inertia!.tiedTo);
        Assert.Same(second.Transform, side.Inertia!.tiedTo);

        // Strung out behind the vehicle in train order, on the track: the hitch, then one offset apart, each
        // trailing its place by the chase's lag (about a tenth of a second of travel).
        float lag = 0.105f * driver.speed;
        float vehicleZ = scene.Vehicle.Transform.Position.Z;
        Near(1.5f + 2f + lag, vehicleZ - first.Transform.Position.Z);
        Near(2f + lag, first.Transform.Position.Z - second.Transform.Position.Z);
        Near(2f + lag, second.Transform.Position.Z - side.Transform.Position.Z);
        foreach (var c in new[] { first, second, side })
        {
            Assert.InRange(c.Transform.Position.Y, 0.4f, 0.7f);
            Assert.InRange(c.Transform.Position.X, -0.3f, 0.3f);
        }
    }

    [Fact]
    public void A_cart_knocked_off_mid_run_is_let_go_at_once_with_those_behind_it()
    {
        using var w = new TestWorld();
        var (scene, driver) = BuildRun();
        var carts = new[]
        {
            FreeCart(scene, "a", new Vector3(0f, 0f, 8f), ItemType.Ore),
            FreeCart(scene, "b", new Vector3(0f, 0f, 16f), ItemType.Ore),
            FreeCart(scene, "c", new Vector3(0f, 0f, 24f), ItemType.Ore),
        };
        w.Host.RunFor(4f, TestWorld.Frame);
        Assert.Equal(3, scene.Train.Count);

        carts[1].Disconnect();
        var cutAt = carts[1].Transform.Position;
        var body = carts[1].GetComponent<Rigidbody>()!;
        // Let go with the speed the train gave it, then only the track's friction acts: it rolls on, slowing down.
        Assert.InRange(body.Velocity.Z, 0.8f * driver.speed, 1.2f * driver.speed);
        float lastSpeed = body.Velocity.Z;
        for (int f = 0; f < 60; f++)
        {
            w.Frames(1);
            Assert.True(body.Velocity.Z <= lastSpeed + 1e-3f, $"the cut cart was pulled along: {lastSpeed} -> {body.Velocity.Z}");
            lastSpeed = body.Velocity.Z;
        }

        Assert.Equal([carts[0].GameObject], scene.Train);
        Near(3.5f + 0.105f * driver.speed, scene.Vehicle.Transform.Position.Z - carts[0].Transform.Position.Z);
        Assert.True(carts[1].Transform.Position.Z - cutAt.Z > 1f, "rolled on");
        Assert.True(carts[0].Transform.Position.Z - carts[1].Transform.Position.Z > 2f + 0.105f * driver.speed + 1f, "left behind");
        Assert.False(carts[1].isConnected);
        Assert.False(carts[2].isConnected);
        Assert.True(carts[1].isAllowedConnecting); // its cool-down is over
    }

    [Fact]
    public void At_the_finish_the_whole_moving_train_is_counted_once_rolls_into_the_line_and_is_paid()
    {
        using var w = new TestWorld();
        var (scene, driver) = BuildRun();
        var holder = new GameObject("money holder").AddComponent<MoneyHelper>();
        var paid = new List<int>();
        holder.onChangeMoney.AddListener(paid.Add);
        var carts = new[]
        {
            FreeCart(scene, "a", new Vector3(0f, 0f, 8f), ItemType.Ore),
            FreeCart(scene, "b", new Vector3(0f, 0f, 16f), ItemType.Gold),
            FreeCart(scene, "c", new Vector3(0f, 0f, 24f), ItemType.DiamondSword),
        };

        var line = new GameObject("finish line");
        line.Transform.Position = new Vector3(0f, 0.5f, 50f);
        var score = line.AddComponent<Score>();
        score.liftingDuration = 1f;
        for (int i = 0; i < 12; i++)
        {
            var step = new GameObject($"step {i}");
            step.Transform.Position = new Vector3(4f, 1f + i, 52f);
            step.AddComponent<ScoreElement>();
            score.allPrefabs.Add(step);
        }
        var earned = new List<int>();
        score.onEarnMoney.AddListener(earned.Add);
        var rules = Detector(line, new Vector3(12f, 3f, 0.5f));
        Rule(rules, GameTag.Cart).AddListener(score.OnCartTouchFinish);
        Rule(rules, GameTag.Player).AddListener(score.TouchPlayer);
        w.Frames(1);
        paid.Clear();

        // The vehicle crosses the line and drives on; its train follows it in.
        w.Host.RunFor(9f, TestWorld.Frame);

        Assert.Equal([220], earned);           // 10 + 50 + 160, counted while still coupled
        Assert.All(carts, c => Assert.False(c)); // each rolled into the line and was taken out
        Assert.Empty(scene.Train);
        Assert.Equal([220], paid);
    }

    [Fact]
    public void A_loader_beside_the_track_fills_each_passing_empty_cart_through_the_contact_rules()
    {
        using var w = new TestWorld();
        const int CargoLayer = 11;
        var (scene, _) = BuildRun();
        Physics.IgnoreLayerCollision(CargoLayer, CartLayer);
        // The decorative stream falls through, so no loose piece piles up where the carts pass.
        Physics.IgnoreLayerCollision(CargoLayer, TrackLayer);
        var carts = new[]
        {
            FreeCart(scene, "a", new Vector3(0f, 0f, 6f), ItemType.Empty),
            FreeCart(scene, "b", new Vector3(0f, 0f, 12f), ItemType.Empty),
            FreeCart(scene, "c", new Vector3(0f, 0f, 18f), ItemType.Gold),
        };
        foreach (var c in carts)
        {
            var detector = c.GetComponentInChildren<OnTriggerHelper>()!;
            Rule(detector, GameTag.Cargo).AddListener(c.AddOre);
        }

        var piece = TrainScene.Template("ore piece", p =>
        {
            p.Tag = "Cargo";
            p.Layer = CargoLayer;
            p.AddComponent<Rigidbody>();
            p.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            p.AddComponent<MoveToGameObject>().duration = 0.6f;
            p.GetComponent<MoveToGameObject>()!.IsActive = false;
        });
        var loaderObject = new GameObject("loader");
        loaderObject.Transform.Position = new Vector3(4f, 0f, 40f);
        var spawner = new GameObject("spout").Transform;
        spawner.SetParent(loaderObject.Transform, false);
        spawner.LocalPosition = new Vector3(-1f, 4f, 0f);
        var loader = loaderObject.AddComponent<Loader>();
        loader.cargoPrefab = piece;
        loader.cargoSpawner = spawner;
        loader.delay = 0.25f;
        for (int i = 0; i < 5; i++) loader.oreBlocks.Add(new GameObject($"block {i}"));
        // Its zone spans the track beside it: every cart passing through is offered a piece.
        var zone = Detector(loaderObject, new Vector3(1f, 2f, 2f));
        zone.Transform.LocalPosition = new Vector3(-4f, 0.5f, 0f);
        Rule(zone, GameTag.Cart).AddListener(loader.Pour);

        w.Host.RunFor(7f, TestWorld.Frame);

        Assert.Equal(3, scene.Train.Count);
        Assert.Equal(ItemType.Ore, carts[0].cargo!.itemType);
        Assert.Equal(ItemType.Ore, carts[1].cargo!.itemType);
        Assert.Equal(ItemType.Gold, carts[2].cargo!.itemType);  // showed cargo: no throw
        Assert.Equal(3, loader.oreBlocks.Count);                 // one block per throw
        Assert.Equal(70, scene.Costs[^1]);                       // 10 + 10 + 50, published on each fill
        var aimed = new List<MoveToGameObject>();
        EngineObject.FindObjectsOfType(aimed);
        Assert.DoesNotContain(aimed, m => m.target);             // both thrown pieces were taken in
    }
}
