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
/// One frame of the heaviest drone run in play (the level with the most drones, its rivals and all turrets firing),
/// with the vehicle pulling a train of 60 guarded carts: every update, physics step, tween, routine, contact and the
/// camera, but no drawing. The shipped content
/// is loaded as the game loads it (persistent scene, then the level adopted in development mode), the train is
/// coupled through the player's own operation, and the run is started through the game's run-start channel. The
/// pistons keep punching, but their heads are moved to a layer the carts ignore, so the train stays whole for the
/// whole measurement. Reports median and 95th percentile per frame and bytes allocated per frame.
/// In the drone run every drone is woken and sent after a marker that rides 20 m ahead of the vehicle and 5 m up,
/// inside the turrets' cones, with hit points no volley exhausts and its dives switched off: so the turrets fire
/// all the time, their bullets hit and are sent again, and the train keeps its 60 carts.
/// </summary>
public sealed class DroneRunBenchmark : IBenchmark
{
    public const int Carts = 60;
    private const float Frame = 1f / 60f;
    private const int Warmup = 240, Samples = 900, DroneWarmup = 480;

    public string Name => "frame-drones";

    public string Description => $"one frame of the heaviest drone run with a train of {Carts} carts, drones, rivals and turrets firing (no drawing)";

    public string Run()
    {
        var content = LevelRun.FindContent();
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var library = ContentLibrary.Open(content);
        GameLayers.Resolve(library.LayerTable);
        var (_, droneRun) = ChooseLevels(library);
        if (droneRun is null) throw new InvalidOperationException("no level of the level list has drones");
        return RunCase(library, droneRun, "prefabs/Rivals/Guarded Cart", drones: true);
    }

    private static string RunCase(ContentLibrary library, string level, string cartPrefab, bool drones)
    {
        var data = Path.Combine(Path.GetTempPath(), "railhaul-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data, Random = new Random(7) };
            Vantor_Template.DevelopmentMode.Set(world, true);
            using var host = new EngineHost(world);
            library.Install(world);
            world.Scenes.LoadSceneAsync(library.BuildList[0], LoadSceneMode.Single);
            world.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
            host.RunFrames(30, Frame);

            var player = EngineObject.FindFirstObjectOfType<Player>() ?? throw new InvalidOperationException($"{level} has no vehicle");
            BuildTrain(library, player, cartPrefab);
            Resources.Load<GameEvent>("Channels/Run Started")!.Raise(0f);
            if (drones) LevelRun.SendDronesAhead(player);
            host.RunFrames(10, Frame);

            if (Environment.GetEnvironmentVariable("BENCH_NO_STREAM") == "1")
                foreach (var l in LevelRun.FindAll<Loader>()) l.StopAllRoutines();
            var physics = PhysicsWorld.Of(world);
            var shooters = LevelRun.FindAll<Shoot>();
            // The turrets' bullet rings fill over the first seconds of fire; steady state is after that.
            if (drones) host.RunFrames(DroneWarmup, Frame);
            int volleys = 0;
            foreach (var gun in shooters) gun.onShoot.AddListener(() => volleys++);
            int bulletsBefore = shooters.Sum(g => g.BulletCount);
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
            if (train < Carts) throw new InvalidOperationException($"the train lost carts during the run: {train} of {Carts} left");
            double median = Measure.Percentile(times, 0.5), p95 = Measure.Percentile(times, 0.95);
            double perFrameBytes = (double)bytes / Samples;
            Console.WriteLine($"level: {level}, {Carts} carts coupled at the start, {train} at the end, vehicle at z {player.Transform.Position.Z:0} after the run, " +
                              $"{physics.BodyCount} bodies, {TweenManager.Current.ActiveCount} tweens running");
            if (drones)
                Console.WriteLine($"drones: {LevelRun.FindAll<AIFlight>().Count} flying, {shooters.Count} turrets, {volleys} volleys in the warm-up and measured frames, " +
                                  $"{shooters.Sum(g => g.BulletCount)} bullets made in all, {shooters.Sum(g => g.BulletCount) - bulletsBefore} of them while measured");
            Console.WriteLine($"per frame: median {median:F0} us, p95 {p95:F0} us, max {times[^1]:F0} us; " +
                              $"physics (all steps of the frame) {physicsTotal / steps * 1000:F0} us: preparation {prepare / steps * 1000:F0}, " +
                              $"solver {solver / steps * 1000:F0}, poses {poses / steps * 1000:F0}, contacts {contacts / steps * 1000:F0} us");
            Console.WriteLine($"physics allocations: solver {solverBytes / Samples} bytes/frame, adapter {adapterBytes / Samples} bytes/frame");
            Console.WriteLine($"allocated: {bytes} bytes over {Samples} frames ({perFrameBytes:F1} bytes/frame)");
            if (drones && volleys == 0) throw new InvalidOperationException("no turret fired during the drone run");
            return $"frame-drones: median {median / 1000:F3} ms, p95 {p95 / 1000:F3} ms, {perFrameBytes:F0} bytes/frame ({level}, {Carts} carts{(drones ? ", drones, rivals and turrets" : "")})";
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
    private static void BuildTrain(ContentLibrary library, Player player, string cartPrefab)
    {
        const int ghost = 2; // "Ignore Raycast"
        foreach (var pusher in LevelRun.FindAll<Pusher>())
            if (pusher.piston) pusher.piston!.Layer = ghost;
        Physics.IgnoreLayerCollision(ghost, GameLayers.Cart);
        Physics.IgnoreLayerCollision(ghost, Layers.Default);

        var vehicle = player.Transform;
        vehicle.Position = new Vector3(0f, 0f, 100f);
        var template = library.LoadPrefab(cartPrefab);
        for (int i = 0; i < Carts; i++)
        {
            var cart = EngineObject.Instantiate(template, new Vector3(0f, 0f, 96.4f - 2.25f * i), Quaternion.Identity);
            player.AddCartFromPlayer(cart);
        }
    }

    /// <summary>
    /// From the level manager's list (levels rise in difficulty): the last level without drones, and the level with
    /// the most drones (none when no level has any); each level read in a throwaway world.
    /// </summary>
    private static (string Plain, string? DroneRun) ChooseLevels(ContentLibrary library)
    {
        string[] levels;
        var data = Path.GetTempPath();
        {
            var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data };
            using var host = new EngineHost(world);
            library.Install(world);
            world.Scenes.LoadSceneAsync(library.BuildList[0], LoadSceneMode.Single);
            host.RunFrame(Frame);
            var manager = EngineObject.FindFirstObjectOfType<LevelManager>() ?? throw new InvalidOperationException("The persistent scene has no level manager");
            if (manager.levels.Length == 0) throw new InvalidOperationException("The level manager lists no levels");
            levels = manager.levels.Select(l => l.name).ToArray();
        }
        string? plain = null, droneRun = null;
        int most = 0;
        foreach (var level in levels)
        {
            var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data };
            using var host = new EngineHost(world);
            library.Install(world);
            world.Scenes.LoadSceneAsync(level, LoadSceneMode.Single);
            host.RunFrame(Frame);
            int drones = LevelRun.FindAll<AIFlight>().Count;
            if (drones == 0) plain = level;
            else if (drones >= most) (droneRun, most) = (level, drones);
        }
        return (plain ?? levels[^1], droneRun);
    }

}
