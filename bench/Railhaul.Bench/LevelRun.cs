using System.Numerics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Bench;

/// <summary>The heaviest level loaded as the game loads it, in play with a train coupled behind the vehicle.</summary>
public sealed class LevelRun : IDisposable
{
    /// <summary>Train length when none is given.</summary>
    public const int Carts = 60;
    public const float Frame = 1f / 60f;
    /// <summary>Where the vehicle starts up the track when no place is given.</summary>
    public const float VehicleZ = 100f;

    public required World World { get; init; }
    public required EngineHost Host { get; init; }
    public required Player Player { get; init; }
    public required string Level { get; init; }
    private string _data = "";

    /// <summary>The shipped content, its component types registered.</summary>
    public static ContentLibrary ShippedContent()
    {
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var library = ContentLibrary.Open(FindContent());
        GameLayers.Resolve(library.LayerTable);
        return library;
    }

    /// <summary>A fresh, empty data folder under the temporary folder.</summary>
    public static string NewDataFolder()
    {
        var data = Path.Combine(Path.GetTempPath(), "railhaul-bench-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>
    /// A world of <paramref name="library"/> in development mode (a level opened beside the persistent scene is
    /// adopted), preferences in memory, a fixed seed; the persistent scene is asked for and loads in the first frame.
    /// </summary>
    public static EngineHost PersistentWorld(ContentLibrary library, string data)
    {
        var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data, Random = new Random(7) };
        Vantor_Template.DevelopmentMode.Set(world, true);
        var host = new EngineHost(world);
        library.Install(world);
        world.Scenes.LoadSceneAsync(library.BuildList[0], LoadSceneMode.Single);
        return host;
    }

    public static LevelRun Start(ContentLibrary library, int carts) => Start(library, carts, level: null);

    /// <summary>
    /// Plays <paramref name="level"/> (the heaviest level when null) with a train of <paramref name="carts"/> carts,
    /// the vehicle put at <paramref name="startZ"/> up the track.
    /// </summary>
    public static LevelRun Start(ContentLibrary library, int carts, string? level, float startZ = VehicleZ)
    {
        var data = NewDataFolder();
        level ??= LastLevel(library, data);
        var host = PersistentWorld(library, data);
        var world = host.World;
        world.Scenes.LoadSceneAsync(level, LoadSceneMode.Additive);
        host.RunFrames(30, Frame);
        var player = EngineObject.FindFirstObjectOfType<Player>() ?? throw new InvalidOperationException($"{level} has no vehicle");
        BuildTrain(library, player, carts, startZ);
        Resources.Load<GameEvent>("Channels/Run Started")!.Raise(0f);
        host.RunFrames(10, Frame);
        return new LevelRun { World = world, Host = host, Player = player, Level = level, _data = data };
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Moves the vehicle up the track and couples <paramref name="carts"/> carts behind it, as if it had collected
    /// them; the pistons' heads go to a layer that carts pass through.
    /// </summary>
    public static void BuildTrain(ContentLibrary library, Player player, int carts = Carts, float startZ = VehicleZ)
    {
        const int ghost = 2; // "Ignore Raycast"
        // Pistons that wake later in the run (hidden now) are ghosted too.
        foreach (var pusher in FindAll<Pusher>(includeInactive: true))
            if (pusher.piston) pusher.piston!.Layer = ghost;
        Physics.IgnoreLayerCollision(ghost, GameLayers.Cart);
        Physics.IgnoreLayerCollision(ghost, Layers.Default);
        Physics.IgnoreLayerCollision(ghost, GameLayers.PlayerCarParts);

        var vehicle = player.Transform;
        vehicle.Position = new Vector3(0f, 0f, startZ);
        var template = library.LoadPrefab("prefabs/Cart");
        for (int i = 0; i < carts; i++)
        {
            var cart = EngineObject.Instantiate(template, new Vector3(0f, 0f, startZ - 3.6f - 2.25f * i), Quaternion.Identity);
            player.AddCartFromPlayer(cart);
        }
    }

    /// <summary>
    /// Brings the rivals up beside the vehicle, then wakes every drone and sends it after a marker riding ahead of the
    /// vehicle inside the turrets' cones, with hit points no volley exhausts and its dives switched off: the turrets
    /// fire all the time, their bullets hit, and the train stays whole.
    /// </summary>
    public static void SendDronesAhead(Player player)
    {
        foreach (var rival in FindAll<RivalTrain>())
        {
            var p = rival.Transform.Position;
            rival.Transform.Position = new Vector3(p.X, p.Y, player.Transform.Position.Z + p.Z);
        }
        var marker = new GameObject("Drone Bait");
        marker.Transform.SetParent(player.Transform, worldPositionStays: false);
        marker.Transform.LocalPosition = new Vector3(0f, 5f, 20f);
        foreach (var pilot in FindAll<AIFlight>())
        {
            var flight = pilot.GetComponent<FlightController>();
            if (flight) flight!.IsActive = true;
            pilot.botState = BotState.Attack;
            pilot.attackedTarget = marker;
            var hp = pilot.GetComponent<Hp>();
            if (hp) hp!.currentHp = 1e9f;
            foreach (var rule in pilot.GameObject.GetComponentsInChildren<OnTriggerHelper>()) rule.IsActive = false;
            pilot.Transform.Position = player.Transform.Position + new Vector3(0f, 6f, 30f);
        }
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineObject.FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The heaviest level of the level manager's list: the most carts (the later of equals), drone runs left out
    /// (their dives would take carts off the measured train; they have a bench of their own). Each level is read in a
    /// throwaway world.
    /// </summary>
    public static string LastLevel(ContentLibrary library, string data)
    {
        string best = "";
        int most = -1;
        foreach (var name in LevelNames(library, data))
        {
            var probe = new World(PreferenceStore.InMemory()) { PersistentDataPath = data };
            using var probeHost = new EngineHost(probe);
            library.Install(probe);
            probe.Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
            probeHost.RunFrame(Frame);
            if (FindAll<AIFlight>(includeInactive: true).Count > 0) continue;
            int carts = FindAll<Cart>(includeInactive: true).Count;
            if (carts < most) continue;
            most = carts;
            best = name;
        }
        return best.Length > 0 ? best : throw new InvalidOperationException("Every level of the level manager's list is a drone run");
    }

    private static string[] LevelNames(ContentLibrary library, string data)
    {
        var world = new World(PreferenceStore.InMemory()) { PersistentDataPath = data };
        using var host = new EngineHost(world);
        library.Install(world);
        world.Scenes.LoadSceneAsync(library.BuildList[0], LoadSceneMode.Single);
        host.RunFrame(Frame);
        var manager = EngineObject.FindFirstObjectOfType<LevelManager>() ?? throw new InvalidOperationException("The persistent scene has no level manager");
        if (manager.levels.Length == 0) throw new InvalidOperationException("The level manager lists no levels");
        return manager.levels.Select(l => l.name).ToArray();
    }

    /// <summary>The repository's content folder, found upwards from the benchmark's folder.</summary>
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder (with build.json) above " + AppContext.BaseDirectory);
    }
}
