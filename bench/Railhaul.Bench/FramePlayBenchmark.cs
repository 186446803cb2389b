using System.Diagnostics;
using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Tweening;
using Vantor_Template;

namespace Railhaul.Bench;

/// <summary>
/// One frame of the heaviest shipped level (the last of the level list) in play, with the vehicle pulling a train of
/// 60 carts: every update, physics step, tween, routine, contact and the camera, but no drawing. The shipped content
/// is loaded as the game loads it (persistent scene, then the level adopted in development mode), the train is
/// coupled through the player's own operation, and the run is started through the game's run-start channel. The
/// pistons keep punching, but their heads are moved to a layer the carts ignore, so the train stays whole for the
/// whole measurement. Reports median and 95th percentile per frame and bytes allocated per frame.
/// </summary>
public abstract class FramePlayBenchmark : IBenchmark
{
    public const int Carts = 60;
    private const float Frame = 1f / 60f;
    private const int Warmup = 240, Samples = 900;

    private readonly string? _level;
    private readonly float _startZ;
    private readonly bool _wheeled;
    private readonly bool _steady;


    /// <param name="level">The level to play; null for the last of the level list.</param>
    /// <param name="startZ">Where the vehicle is put with its train: far enough from the finish for the whole run.</param>
    /// <param name="wheeled">The level's vehicle must be driven on its wheels.</param>
    /// <param name="steady">
    /// Nothing new happens during the measurement: the level's free carts and coins are taken away and the loaders
    /// stop, so what is left is the vehicle driving its train (what every frame costs, without the events of play).
    /// </param>
    protected FramePlayBenchmark(string name, string? level, float startZ, bool wheeled, bool steady = false)
    {
        _steady = steady;
        Name = name;
        _level = level;
        _startZ = startZ;
        _wheeled = wheeled;
    }

    public string Name { get; }

    public virtual string Description => $"one frame of the heaviest level in play with a train of {Carts} carts (no drawing)";

    public string Run()
    {
        var content = LevelRun.FindContent();
        var data = Path.Combine(Path.GetTempPath(), "railhaul-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            ContentTypes.Register(typeof(LevelManager).Assembly);
            var library = ContentLibrary.Open(content);
            GameLayers.Resolve(library.LayerTable);
            string level = _level ?? LevelRun.LastLevel(library, data);
            var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data, Random = new Random(7) };
            Vantor_Template.DevelopmentMode.Set(world, true);
            using var host = new EngineHost(world);
            library.Install(world);
            world.Scenes.LoadSceneAsync(library.BuildList[0], LoadSceneMode.Single);
            world.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
            host.RunFrames(30, Frame);

            var player = EngineObject.FindFirstObjectOfType<Player>() ?? throw new InvalidOperationException($"{level} has no vehicle");
            var drive = player.GetComponent<WheeledDrive>();
            bool wheeled = drive && drive!.IsWheeled;
            if (_wheeled && !wheeled) throw new InvalidOperationException($"{level}'s vehicle does not run on wheels");
            if (_steady) ClearEvents();
            BuildTrain(library, player, _startZ);
            Resources.Load<GameEvent>("Channels/Run Started")!.Raise(0f);
            host.RunFrames(10, Frame);

            if (_steady || Environment.GetEnvironmentVariable("BENCH_NO_STREAM") == "1")
                foreach (var l in LevelRun.FindAll<Loader>()) l.StopAllRoutines();
            var physics = PhysicsWorld.Of(world);
            double solver = 0, physicsTotal = 0, prepare = 0, poses = 0, contacts = 0;
            long solverBytes = 0, adapterBytes = 0;
            int steps = 0;
            var (times, bytes) = Measure.Sample(() =>
            {
                host.RunFrame(Frame);
                var t = physics.LastTimings;
                solver += t.Solver; prepare += t.Prepare; poses += t.Poses; contacts += t.Contacts;
                solverBytes += t.SolverBytes; adapterBytes += t.AdapterBytes;
                physicsTotal += t.Prepare + t.Solver + t.Poses + t.Contacts;
                steps++;
            }, Warmup, Samples);

            // The vehicle also picks up the level's own free carts ahead of it, so the train only grows.
            int train = player.carts ? player.carts!.objects.Count : 0;
            if (train < Carts || (_steady && train != Carts)) throw new InvalidOperationException($"the train lost carts during the run: {train} of {Carts} left");
            double median = Measure.Percentile(times, 0.5), p95 = Measure.Percentile(times, 0.95);
            double perFrameBytes = (double)bytes / Samples;
            Console.WriteLine($"level: {level}, {(wheeled ? "on four wheels" : "on the character controller")}, {Carts} carts coupled at the start, {train} at the end, vehicle at z {player.Transform.Position.Z:0} after the run, " +
                              $"{physics.BodyCount} bodies, {TweenManager.Current.ActiveCount} tweens running");
            Console.WriteLine($"per frame: median {median:F0} us, p95 {p95:F0} us, max {times[^1]:F0} us; " +
                              $"physics (all steps of the frame) {physicsTotal / steps * 1000:F0} us: preparation {prepare / steps * 1000:F0}, " +
                              $"solver {solver / steps * 1000:F0}, poses {poses / steps * 1000:F0}, contacts {contacts / steps * 1000:F0} us");
            Console.WriteLine($"physics allocations: solver {solverBytes / Samples} bytes/frame, adapter {adapterBytes / Samples} bytes/frame");
            Console.WriteLine($"allocated: {bytes} bytes over {Samples} frames ({perFrameBytes:F1} bytes/frame)");
            return $"{Name}: median {median / 1000:F3} ms, p95 {p95 / 1000:F3} ms, {perFrameBytes:F0} bytes/frame ({level}, {Carts} carts)";
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Moves the vehicle up the track and couples 60 carts behind it, as if it had collected them; the pistons'
    /// heads go to a layer that carts pass through.
    /// </summary>
    internal static void BuildTrain(ContentLibrary library, Player player, float startZ)
    {
        const int ghost = 2; // "Ignore Raycast"
        // Pistons that wake later in the run (hidden now) are ghosted too.
        foreach (var pusher in LevelRun.FindAll<Pusher>(includeInactive: true))
            if (pusher.piston) pusher.piston!.Layer = ghost;
        Physics.IgnoreLayerCollision(ghost, GameLayers.Cart);
        Physics.IgnoreLayerCollision(ghost, Layers.Default);
        Physics.IgnoreLayerCollision(ghost, GameLayers.PlayerCarParts);

        var vehicle = player.Transform;
        vehicle.Position = new Vector3(0f, vehicle.Position.Y, startZ);
        var template = library.LoadPrefab("prefabs/Cart");
        for (int i = 0; i < Carts; i++)
        {
            var cart = EngineObject.Instantiate(template, new Vector3(0f, 0f, startZ - 3.6f - 2.25f * i), Quaternion.Identity);
            player.AddCartFromPlayer(cart);
        }
    }

    /// <summary>Takes away the level's free carts and its coins: nothing to couple or pick up on the way.</summary>
    private static void ClearEvents()
    {
        foreach (var cart in LevelRun.FindAll<Cart>()) cart.GameObject.SetActive(false);
        foreach (var rules in LevelRun.FindAll<OnTriggerHelper>())
            if (rules.GameObject.Name.StartsWith("Coin", StringComparison.Ordinal)) rules.GameObject.SetActive(false);
    }

}
