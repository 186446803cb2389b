using System.Globalization;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop;

/// <summary>
/// One run of the game, the same for the window and the headless runner: the data folder and its preference
/// store, the content folder and its build list, and the persistent scene (the first of the build list) loaded
/// as the single scene. With <c>--scene NAME</c> the game runs in development mode with that level scene
/// opened beside the persistent one, which the level manager then adopts; with <c>--level N</c> the run starts with
/// the N-th level of the level manager's list, as its test-level entry does; with <c>--garage</c> the garage button
/// is clicked once the first level has loaded.
/// Scenes load at the end of the first frame; call <see cref="Frame"/> to run.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<string> _loadedScenes = new();
    private readonly TextWriter _output;
    private LevelManager? _levelManager;
    private readonly int? _startLevel;
    private bool _garagePending;

    private GameSession(EngineHost host, ContentLibrary content, string dataDirectory, TextWriter output, int? startLevel)
    {
        _startLevel = startLevel;
        Host = host;
        Content = content;
        DataDirectory = dataDirectory;
        _output = output;
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public ContentLibrary Content { get; }

    public string DataDirectory { get; }

    /// <summary>Name of the persistent scene: the first of the build list.</summary>
    public string PersistentScene => Content.BuildList[0];

    /// <summary>Every scene loaded so far, in order.</summary>
    public IReadOnlyList<string> LoadedScenes => _loadedScenes;

    /// <summary>The first scene whose data failed to build, with why; the run should stop.</summary>
    public Exception? LoadError { get; private set; }

    /// <summary>The level scene the level manager has loaded (or adopted) last, and the level id it raised then.</summary>
    public (string Scene, int LevelId)? LastLoadedLevel { get; private set; }

    /// <summary>
    /// Opens the data folder and the content, and asks for the persistent scene (and the <c>--scene</c> level).
    /// <paramref name="configure"/> runs before any scene is built, for the modules a runner plugs in (window input, audio).
    /// Throws <see cref="DataLoadException"/> or <see cref="GameSessionException"/> when the game cannot start.
    /// </summary>
    public static GameSession Start(CommandLine options, TextWriter? output = null, Action<World>? configure = null)
    {
        output ??= Console.Out;
        var dataDir = AppPaths.ResolveDataDirectory(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var contentDir = ResolveContentDirectory(options);

        // The game's component types must be found by name before anything of the game has been touched.
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var content = ContentLibrary.Open(contentDir);
        if (content.BuildList.Count == 0)
            throw new GameSessionException($"The build list of '{contentDir}' is empty: its first scene is the persistent scene");
        if (options.Scene is not null && (content.SceneFile(options.Scene) is null || options.Scene == content.BuildList[0]))
            throw new GameSessionException($"--scene: '{options.Scene}' is not a level scene of the build list ({string.Join(", ", content.BuildList.Skip(1))})");

        var preferences = PreferenceStore.Open(Path.Combine(dataDir, AppPaths.PreferencesFileName));
        var world = new World(preferences)
        {
            PersistentDataPath = dataDir,
            IsDevelopmentMode = options.Scene is not null,
        };
        var host = new EngineHost(world);
        var session = new GameSession(host, content, dataDir, output, options.Level) { _garagePending = options.Garage };
        try
        {
            content.Install(world);
            // The game's quit ends a headless run; the window puts its own host in its place.
            world.SetService<IApplicationHost>(new Platform.AppHost());
            configure?.Invoke(world);
            world.Scenes.SceneLoaded += session.OnSceneLoaded;
            world.Scenes.SceneLoadFailed += session.OnSceneLoadFailed;
            world.Scenes.LoadSceneAsync(session.PersistentScene, LoadSceneMode.Single);
            if (options.Scene is not null) world.Scenes.LoadSceneAsync(options.Scene, LoadSceneMode.Additive);
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>The one place the content folder is worked out (sessions and the window's renderer share it):
    /// <c>--content DIR</c>, else the folder beside the executable, else the repository's.</summary>
    internal static string ResolveContentDirectory(CommandLine options)
    {
        try { return Platform.ContentRoot.Find(options.ContentDir); }
        catch (DirectoryNotFoundException e) { throw new GameSessionException(e.Message, e); }
    }

    /// <summary>The content folder copied beside the executable.</summary>
    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Name of the tap-to-play screen's button that opens the garage.</summary>
    public const string GarageButtonName = "Garage Button";

    /// <summary>The game asked to quit (the QUIT button of pause): the runner ends after this frame.</summary>
    public bool QuitRequested => World.GetService<IApplicationHost>() is Platform.AppHost { QuitRequested: true };

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        Host.RunFrame(deltaTime);
        // Between frames, where a player's tap would arrive: the level's own loading listeners have all run by then.
        if (_garagePending && LastLoadedLevel is not null)
        {
            _garagePending = false;
            ClickGarageButton();
        }
    }

    /// <summary>
    /// Clicks the garage button as a tap on it does (its own click operations: the tap-to-play screen hides, the
    /// garage screen and its camera show). Reports through <see cref="LoadError"/> when the button is not there to click.
    /// </summary>
    public void ClickGarageButton()
    {
        var go = GameObject.Find(GarageButtonName);
        var button = go ? go!.GetComponent<Button>() : null;
        if (button == null || !button.Enabled || !button.Interactable || !Button.InteractableInHierarchy(go!))
        {
            LoadError ??= new GameSessionException($"--garage: there is no '{GarageButtonName}' on screen to click");
            return;
        }
        button.onClick.Invoke();
        _output.WriteLine("Garage opened");
    }

    private void OnSceneLoaded(Scene scene)
    {
        _loadedScenes.Add(scene.Name);
        _output.WriteLine($"Scene loaded: {scene.Name}");
        if (scene.Name != PersistentScene || _levelManager) return;
        // The level manager's own announcement, printed as it is raised.
        _levelManager = LevelManager.Instance;
        if (!_levelManager) return;
        var problems = new List<string>();
        _levelManager!.CheckContent(World.Scenes.BuildList, problems);
        if (problems.Count > 0)
        {
            // A bad level list loads nothing (or the persistent scene into itself): the run stops here, not after its frames.
            LoadError ??= new GameSessionException($"The level manager of '{PersistentScene}' cannot play its level list: {string.Join("; ", problems)}");
            return;
        }
        _levelManager.onLoadedLevel.AddListener(OnLevelLoaded);
        if (_startLevel is int n)
        {
            // --level N: the tester's level entry, asked for before the manager's first loading, which then finds a
            // switch under way and leaves it be. The level id is not changed, as with the entry itself.
            if (n > _levelManager.levels.Length)
                LoadError ??= new GameSessionException($"--level {n}: the level list has {_levelManager.levels.Length} levels");
            else _levelManager.OnTestLevelEntered(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void OnLevelLoaded(int levelId)
    {
        LastLoadedLevel = (_levelManager!.currentLoadedScene, levelId);
        _output.WriteLine($"Level loaded: {_levelManager.currentLoadedScene} (level id {levelId})");
    }

    private void OnSceneLoadFailed(string sceneName, Exception error)
    {
        LoadError ??= new GameSessionException($"Scene '{sceneName}' could not be loaded: {error.Message}", error);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The game cannot start or go on: bad options or bad content. The message is for the person who started it.</summary>
public sealed class GameSessionException : Exception
{
    public GameSessionException(string message, Exception? inner = null) : base(message, inner) { }
}
