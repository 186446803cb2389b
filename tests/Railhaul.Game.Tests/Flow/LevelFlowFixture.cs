using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

/// <summary>Marks a level scene's content and records when it wakes and goes.</summary>
public sealed class LevelMarker : Component
{
    public List<string>? log;

    protected override void Awake() => log?.Add("awake:" + GameObject.Scene.Name);

    protected override void OnDestroy() => log?.Add("destroy:" + GameObject.Scene.Name);
}

/// <summary>
/// A persistent scene holding the level manager and N small level scenes built in code, with every event of the
/// manager recorded in order into <see cref="Log"/> as "event:id".
/// </summary>
public sealed class LevelFlowFixture : IDisposable
{
    public const string Persistent = "Persistent";

    public LevelFlowFixture(int levelCount = 3, int? storedLevel = null, bool developmentMode = false, params string[] alreadyOpen)
    {
        Game = new TestWorld();
        DevelopmentMode.Set(World, developmentMode);
        if (storedLevel.HasValue) World.Preferences.SetInt("CurrentLevel", storedLevel.Value);
        var source = new CodeSceneSource();
        source.Add(Persistent, scene =>
        {
            var go = new GameObject("LevelManager", scene);
            Manager = go.AddComponent<LevelManager>();
            var refs = new SceneReference[levelCount];
            for (int i = 0; i < levelCount; i++) refs[i] = new SceneReference(LevelName(i));
            Manager.levels = refs;
            go.AddComponent<GameManager>();
            go.AddComponent<Initialization>();
        });
        for (int i = 0; i < levelCount; i++)
        {
            source.Add(LevelName(i), scene =>
            {
                if (FailingScene == scene.Name) throw new InvalidOperationException($"broken data in {scene.Name}");
                var root = new GameObject(scene.Name + " Root", scene);
                root.AddComponent<LevelMarker>().log = Log;
            });
        }
        source.Install(World);
        foreach (var name in alreadyOpen) World.Scenes.LoadSceneAsync(name);
        World.Scenes.LoadSceneAsync(Persistent);
        Game.Frames(1);
        foreach (var name in alreadyOpen) Log.Clear();
        Record();
    }

    public static string LevelName(int index) => "Level" + (index + 1);

    public TestWorld Game { get; }
    public Railhaul.Engine.Hosting.World World => Game.World;
    public LevelManager Manager { get; private set; } = null!;
    public List<string> Log { get; } = new();

    /// <summary>Name of a level scene whose data throws on load.</summary>
    public string? FailingScene { get; set; }

    private void Record()
    {
        var m = Manager;
        m.onFadeOut.AddListener(d => Log.Add($"fade:{d}"));
        m.onChangeLevel.AddListener(id => Log.Add($"change:{id}"));
        m.onLoadedLevel.AddListener(id => Log.Add($"loaded:{id}"));
        m.onSuccessFinishedLevel.AddListener(id => Log.Add($"passed:{id}"));
        m.onFailedLevel.AddListener(id => Log.Add($"failed:{id}"));
        m.onRestartLevel.AddListener(id => Log.Add($"restart:{id}"));
    }

    /// <summary>The manager's events only, without the level markers.</summary>
    public string[] Events => Log.Where(e => !e.StartsWith("awake:") && !e.StartsWith("destroy:")).ToArray();

    /// <summary>Level scenes loaded now, in load order.</summary>
    public string[] LoadedLevels
    {
        get
        {
            var names = new List<string>();
            for (int i = 0; i < World.Scenes.SceneCount; i++)
            {
                var s = World.Scenes.GetSceneAt(i);
                if (s.Name.StartsWith("Level")) names.Add(s.Name);
            }
            return names.ToArray();
        }
    }

    /// <summary>Runs frames until no switch is under way; fails if it takes longer than <paramref name="maxFrames"/>.</summary>
    public int RunUntilIdle(int maxFrames = 200)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Game.Frames(1);
            if (!Manager.isLevelLoading) return i;
        }
        throw new Xunit.Sdk.XunitException($"The switch did not finish in {maxFrames} frames");
    }

    public int StoredLevel => Prefs.GetInt("CurrentLevel", -999);

    public void Dispose() => Game.Dispose();
}
