/*
 * Dresses a player rig in models inside a test world and checks which drive takes over, which
 * model a forcing level keeps, and how bought upgrades reach the car and the tank. The constructor
 * lays out a content folder and installs it in the world before a rig is built, so the upgrades
 * have a table to read. Build joins the parts by events: a worn model reaches the drive through
 * onWorn, and upgrade values reach it through onValue. Tests then step frames to let a model swap
 * take effect, while purchases are checked with no frame between.
 */
using System.Numerics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using Vantor_Template;
using Color = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Game.Tests.Vehicles;

/// <summary>
/// The player's rig with both drives, as the shipped rig carries them: it wears a model handed over like the garage
/// does, and runs on wheels for a model with four wheel colliders, on the character controller for any other.
/// The upgrade table comes from a content folder of its own.
/// </summary>
public sealed class WheeledDriveTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly TempFolder _temp = new("railhaul-drive-");
    private string _root => _temp.Path;

    public WheeledDriveTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": [] }""");
        // The position in data is the upgradeId used below: 0 is the fuel tank, 1 the engine. A
        // value is startValue plus level times valuePerLevel, so two tank levels give 600 + 2 *
        // 200 = 1000.
        File.WriteAllText(Path.Combine(_root, "Resources", "Upgrade Datas.asset.json"), """
            { "type": "UpgradeDatas", "fields": { "money": 1000, "data": [
                { "upgradeName": "Fuel Tank", "startPrice": 10, "startValue": 600, "valuePerLevel": 200 },
                { "upgradeName": "Engine", "startPrice": 10, "startValue": 260, "valuePerLevel": 40 } ] } }
            """);
        ContentLibrary.Open(_root).Install(_w.World);
        // One unit high and centred at -0.5, so its top lies at y = 0, the level the body's ride
        // height is measured from.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
    }

    public void Dispose()
    {
        _w.Dispose();
        _temp.Dispose();
    }

    private sealed class Rig
    {
        public GameObject Root = null!;
        public Rigidbody Body = null!;
        public CarController Car = null!;
        public CustomCharacterController Controller = null!;
        public WheeledDrive Drive = null!;
        public PlayerVehicleModel Model = null!;
    }

    /// <summary>
    /// The root stays switched off while parts are added and wired, and goes on last, so fields and
    /// listeners are set before the rig is active. A forced rig keeps defaultModel whatever
    /// SetModel is given later.
    /// </summary>
    private static Rig Build(bool forced = false, GameObject? defaultModel = null)
    {
        var r = new Rig { Root = new GameObject("Vehicle") { Tag = "Player" } };
        r.Root.SetActive(false);
        r.Body = r.Root.AddComponent<Rigidbody>();
        // Kinematic and without gravity is the state the rig must return to when a model without
        // wheels is put on.
        r.Body.IsKinematic = true;
        r.Body.UseGravity = false;
        var box = r.Root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.4f, 1.2f, 2.6f);
        box.Center = new Vector3(0f, 0.6f, 0f);
        r.Controller = r.Root.AddComponent<CustomCharacterController>();
        r.Car = r.Root.AddComponent<CarController>();
        r.Car.Enabled = false;
        r.Car.maxSpeed = 8f;
        // Only a starting figure: the engine upgrade replaces it through SetMotorPower, with 260
        // at level 0.
        r.Car.motorPower = 100f;
        r.Drive = r.Root.AddComponent<WheeledDrive>();
        r.Drive.car = r.Car;
        r.Drive.characterController = r.Controller;
        r.Model = r.Root.AddComponent<PlayerVehicleModel>();
        r.Model.defaultModel = defaultModel;
        r.Model.keepDefaultModel = forced;
        r.Model.onWorn.AddListener(r.Drive.Wear);
        var fuel = r.Root.AddComponent<VehicleUpgrade>();
        fuel.upgradeId = 0;
        fuel.onValue.AddListener(r.Drive.SetFuelCapacity);
        var engine = r.Root.AddComponent<VehicleUpgrade>();
        engine.upgradeId = 1;
        engine.onValue.AddListener(r.Drive.SetMotorPower);
        r.Root.SetActive(true);
        return r;
    }

    /// <summary>A model as vehicle prefabs are held: switched off, with a tank that shows the fuel upgrade, and four wheels if asked.</summary>
    private static GameObject Template(string name, bool wheels)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        // Body has to stay the first child, because the colour test reaches its renderer through
        // GetChild(0).
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var paint = body.AddComponent<MeshRenderer>();
        paint.sharedMaterial = new Material { color = Color.Red };
        root.AddComponent<VehicleSkin>().paintedRenderers = new[] { paint };
        var tank = new GameObject("Tank");
        tank.Transform.SetParent(root.Transform, false);
        tank.Transform.LocalScale = new Vector3(0.4f);
        // This upgrade has no onValue listener; it only scales the tank, while the rig's own
        // upgrade with the same id sets the fuel capacity.
        var shows = tank.AddComponent<VehicleUpgrade>();
        shows.upgradeId = 0;
        shows.grow = tank.Transform;
        shows.scalePerLevel = new Vector3(0.05f, 0.03f, 0.05f);
        if (!wheels) return root;
        // The index picks both the place and the WheelType, so this order must follow the enum's.
        // The first two lie ahead at positive z, the way the rig drives.
        var at = new[] { new Vector3(-0.62f, 0.38f, 0.85f), new Vector3(0.62f, 0.38f, 0.85f), new Vector3(-0.62f, 0.38f, -0.85f), new Vector3(0.62f, 0.38f, -0.85f) };
        for (int i = 0; i < 4; i++)
        {
            var wc = new GameObject("Wheel Collider " + (WheelType)i);
            wc.Transform.SetParent(root.Transform, false);
            wc.Transform.LocalPosition = at[i];
            var collider = wc.AddComponent<WheelCollider>();
            collider.Radius = 0.36f;
            var m = wc.AddComponent<WheelData>();
            m.wheelType = (WheelType)i;
            // Collider and visible wheel carry the same wheelType, so this flag is what tells them
            // apart.
            m.isWheelCollider = true;
            var visible = new GameObject("Wheel " + (WheelType)i);
            visible.Transform.SetParent(root.Transform, false);
            // The height equals the collider's radius of 0.36, so a visible wheel of that radius
            // touches the model's y = 0.
            visible.Transform.LocalPosition = at[i] with { Y = 0.36f };
            visible.AddComponent<WheelData>().wheelType = (WheelType)i;
        }
        return root;
    }

    /// <summary>The wheels under the rig that push its body.</summary>
    private static List<WheelCollider> Pushing(Rig r) =>
        r.Root.GetComponentsInChildren<WheelCollider>().Where(w => ReferenceEquals(w.AttachedRigidbody, r.Body)).ToList();

    /// <summary>
    /// The last test writes currentLevel through this, which works only because the load hands back
    /// the same table the shop buys from.
    /// </summary>
    private static UpgradeDatas Table() => Resources.Load<UpgradeDatas>(Constants.UPGRADE_DATAS)!;

    [Fact]
    public void A_model_on_four_wheels_puts_the_rig_on_wheel_physics_and_another_takes_it_back()
    {
        var r = Build();
        var buggy = Template("Buggy", wheels: true);
        var engine = Template("Engine", wheels: false);
        _w.Frames(1);
        r.Model.SetModel(buggy);
        _w.Frames(3);
        Assert.True(r.Drive.IsWheeled);
        Assert.False(r.Body.IsKinematic);
        Assert.True(r.Body.UseGravity);
        Assert.Equal(400f, r.Body.Mass);
        Assert.False(r.Controller.Enabled);
        Assert.True(r.Car.Enabled);
        Assert.True(r.Car.foundWheels);
        // The worn model must be, or lie under, the parent of the wheel the car found. A wheel
        // taken from the switched-off template would fail here.
        Assert.True(r.Model.CurrentModel!.Transform.IsChildOf(r.Car.leftRearWheelCollider!.Transform.Parent!));
        Assert.Equal(4, Pushing(r).Count);

        // Standing on its springs, then driving off under the run's throttle.
        _w.Frames(90, 0.02f);
        Assert.All(Pushing(r), w => Assert.True(w.IsGrounded));
        Assert.InRange(r.Body.Position.Y, 0.15f, 0.35f);
        r.Car.IsThrottling = true;
        // 100 steps of 0.02 make 2 seconds of throttle, in which the rig has to pass z = 3.
        _w.Frames(100, 0.02f);
        Assert.True(r.Body.Position.Z > 3f, $"did not drive (z {r.Body.Position.Z})");

        // Back on a model without wheels: the authored kinematic body, the controller, no wheel of the old model left.
        r.Model.SetModel(engine);
        _w.Frames(2);
        Assert.False(r.Drive.IsWheeled);
        Assert.True(r.Body.IsKinematic);
        Assert.False(r.Body.UseGravity);
        // Build sets no mass, so 1 is what the body had before the wheeled drive made it 400.
        Assert.Equal(1f, r.Body.Mass);
        Assert.True(r.Controller.Enabled);
        Assert.False(r.Car.Enabled);
        Assert.Empty(Pushing(r));
        Assert.False(r.Car.foundWheels);
    }

    [Fact]
    public void A_level_that_forces_its_vehicle_keeps_it_and_its_colours_whatever_the_garage_hands_over()
    {
        var buggy = Template("Buggy", wheels: true);
        var r = Build(forced: true, defaultModel: buggy);
        _w.Frames(1);
        // The offered model has no wheels, so accepting it would change both CurrentTemplate and
        // IsWheeled.
        r.Model.SetModel(Template("Chosen in the garage", wheels: false));
        r.Model.SetColor(Color.Blue);
        _w.Frames(2);
        Assert.Same(buggy, r.Model.CurrentTemplate);
        Assert.True(r.Drive.IsWheeled);
        // The template's paint is red, so red here means SetColor(Blue) was ignored as well.
        Assert.Equal(Color.Red, r.Model.CurrentModel!.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void Bought_levels_grow_the_tank_and_set_the_tank_size_and_torque_at_once()
    {
        var r = Build();
        _w.Frames(1);
        r.Model.SetModel(Template("Buggy", wheels: true));
        _w.Frames(2);
        // Taken from the worn model and not from the template, since the growth has to show on the
        // object in the world.
        var tank = r.Model.CurrentModel!.Transform.Find("Tank")!;
        Assert.Equal(new Vector3(0.4f), tank.LocalScale);
        Assert.Equal(600f, r.Car.maxFuel);
        Assert.Equal(600f, r.Car.fuel);
        Assert.Equal(260f, r.Car.motorPower);

        // No frame runs between the purchases and the checks, so an upgrade that waited for the
        // next update would fail.
        var shop = new GameObject("Shop").AddComponent<UpgradeManager>();
        shop.OnTryToBuyUpgrade(0);
        shop.OnTryToBuyUpgrade(0);
        shop.OnTryToBuyUpgrade(1);
        // Two levels add 2 * 0.05 to x and z and 2 * 0.03 to y: 0.4 becomes 0.5 and 0.46.
        Assert.Equal(new Vector3(0.5f, 0.46f, 0.5f), tank.LocalScale);
        Assert.Equal(1000f, r.Car.maxFuel);
        Assert.Equal(1000f, r.Car.fuel);     // filled up before the run
        Assert.Equal(300f, r.Car.motorPower);

        // During a run a bigger tank does not refill what was used.
        r.Car.IsThrottling = true;
        // Throttling marks the run as begun. The third level then raises the maximum to 600 + 3 *
        // 200 = 1200 and must leave these 120 alone.
        r.Car.fuel = 120f;
        shop.OnTryToBuyUpgrade(0);
        Assert.Equal(1200f, r.Car.maxFuel);
        Assert.Equal(120f, r.Car.fuel);
        Assert.Equal(3, Table().data[0].currentLevel);

        // Far up the levels the tank stops growing, the values do not.
        Table().data[0].currentLevel = 20;
        shop.OnTryToBuyUpgrade(0);
        // Growth stops at eight levels' worth: 0.4 + 8 * 0.05 = 0.8 and 0.4 + 8 * 0.03 = 0.64,
        // although the level is now 21.
        Assert.Equal(new Vector3(0.8f, 0.64f, 0.8f), tank.LocalScale);
        Assert.Equal(600f + 21 * 200f, r.Car.maxFuel);
    }
}
