using System.Globalization;
using Railhaul.Engine.Data;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Replay;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Desktop;

/// <summary>
/// One run of the game, the same for the window and the headless runner: the data folder and its preference
/// store, the content folder and its build list, and the persistent scene (the first of the build list) loaded
/// as the single scene. With <c>--scene NAME</c> the game runs in development mode with that level scene
/// opened beside the persistent one, which the level manager then adopts; with <c>--level N</c> the run goes on from
/// level N, the number the HUD shows, as if N-1 levels had been passed; with <c>--garage</c> the garage button
/// is clicked once the first level has loaded.
/// Scenes load at the end of the first frame; call <see cref="Frame"/> to run.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<string> _loadedScenes = new();
    private readonly TextWriter _output;
    private LevelManager? _levelManager;
    private readonly int? _startLevel;
    private readonly string? _developmentScene;
    private bool _garagePending;
    private bool _startLevelApplied;
    private bool _restartPending;
    private bool _reloadedContent;
    // A level came in: collect the young generation once its next level is read and built ahead (CollectionAhead)
    // and the cover has faded off its tap screen, so the pause falls on a still screen, not in the fade.
    private bool _collectAhead;
    private float _collectAheadWait;

    private GameSession(EngineHost host, ContentLibrary content, string dataDirectory, TextWriter output, int? startLevel, string? developmentScene)
    {
        _startLevel = startLevel;
        _developmentScene = developmentScene;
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
    /// Why the content changed on disk could not be taken in (file, object, field, reason), or null. The scenes in
    /// play run on unchanged until a later change reads without error.
    /// </summary>
    public string? ContentProblem { get; private set; }

    /// <summary>
    /// Opens the data folder and the content, and asks for the persistent scene (and the <c>--scene</c> level).
    /// <paramref name="configure"/> runs before any scene is built, for the modules a runner plugs in (window input, audio).
    /// Throws <see cref="DataLoadException"/> or <see cref="GameSessionException"/> when the game cannot start.
    /// </summary>
    /// <param name="recordTo">Where the run's recording goes at the end when <c>--record</c> names no file (the window's own keeping).</param>
    public static GameSession Start(CommandLine options, TextWriter? output = null, Action<World>? configure = null, string? recordTo = null)
    {
        output ??= Console.Out;
        var contentDir = ResolveContentDirectory(options);
        // A replay plays the recorded run's options on a copy of the data it started from, never on the player's.
        Replayer? replay = null;
        string? replayData = null;
        if (options.ReplayPath is string replayPath)
        {
            try
            {
                replay = Replayer.Load(replayPath);
                replay.CheckContent(ContentVersion.Of(contentDir));
                options = CommandLine.Parse([.. replay.Header.Arguments, .. options.PlaybackArguments()]);
            }
            catch (Exception e) when (e is ReplayFormatException or CommandLineException)
            {
                throw new GameSessionException(e.Message, e);
            }
            replayData = Path.Combine(Path.GetTempPath(), $"railhaul-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(replayData);
            foreach (var (name, bytes) in replay.Header.DataFiles)
                if (Path.GetFileName(name) == name && name.Length > 0) File.WriteAllBytes(Path.Combine(replayData, name), bytes);
        }
        var dataDir = replayData ?? AppPaths.ResolveDataDirectory(options.DataDir);
        Directory.CreateDirectory(dataDir);
        recordTo = options.RecordPath ?? recordTo;

        // The game's component types must be found by name before anything of the game has been touched.
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var content = ContentLibrary.Open(contentDir);
        try { GameLayers.Resolve(content.LayerTable); } catch (InvalidOperationException e) { throw new GameSessionException(e.Message); }
        if (content.BuildList.Count == 0)
            throw new GameSessionException($"The build list of '{contentDir}' is empty: its first scene is the persistent scene");
        if (options.Scene is not null && (content.SceneFile(options.Scene) is null || options.Scene == content.BuildList[0]))
            throw new GameSessionException($"--scene: '{options.Scene}' is not a level scene of the build list ({string.Join(", ", content.BuildList.Skip(1))})");

        Recorder? recorder = null;
        if (recordTo is not null && replay is null)
        {
            var header = new ReplayHeader
            {
                ContentVersion = ContentVersion.Of(contentDir),
                Seed = options.Autoplay ? HeadlessRunner.AutoplaySeed : Random.Shared.Next(),
            };
            header.Arguments.AddRange(options.RunShapingArguments());
            foreach (var name in s_recordedDataFiles)
            {
                var path = Path.Combine(dataDir, name);
                if (File.Exists(path)) header.DataFiles.Add((name, File.ReadAllBytes(path)));
            }
            header.ValueNames.AddRange(s_valueNames);
            recorder = new Recorder(header, s_values);
        }
        replay?.UseValues(s_values);

        var preferences = PreferenceStore.Open(Path.Combine(dataDir, AppPaths.PreferencesFileName));
        var world = new World(preferences)
        {
            PersistentDataPath = dataDir,
        };
        Vantor_Template.DevelopmentMode.Set(world, options.Scene is not null);
        var host = new EngineHost(world);
        var session = new GameSession(host, content, dataDir, output, options.Level, options.Scene)
        {
            _garagePending = options.Garage,
            Recorder = recorder,
            RecordPath = recorder is null ? null : recordTo,
            Replay = replay,
            _replayData = replayData,
        };
        try
        {
            content.Install(world);
            if (recorder is not null) world.SetService<IInputSourceDecorator>(recorder);
            if (replay is not null) world.SetService<IInputSourceDecorator>(replay);
            // The game's quit ends a headless run; the window puts its own host in its place.
            world.SetService<IApplicationHost>(new Platform.AppHost());
            configure?.Invoke(world);
            // The one seed of the run's random numbers, kept in its recording.
            if (recorder is not null) world.Random = new Random(recorder.Header.Seed);
            if (replay is not null) world.Random = new Random(replay.Header.Seed);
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

    /// <summary>Prefab templates built ahead of the next level's load each frame (<see cref="ContentLibrary.BuildAhead"/>).</summary>
    public const int PrefabsBuiltAheadPerFrame = 1;

    /// <summary>
    /// Seconds of play after a level comes in before the collection ahead of the next switch: a little longer than the
    /// persistent scene's fade of the cover off the tap screen (0.35 s).
    /// </summary>
    public const float CollectAheadAfterSeconds = 0.5f;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        if (_restartPending) RestartLevel();
        Recorder?.BeginFrame(deltaTime);
        Host.RunFrame(deltaTime);
        // The next level's prefab templates, read ahead, are built one a frame while this one plays.
        Content.BuildAhead(PrefabsBuiltAheadPerFrame);
        // On the level's tap screen once the cover is off: the next switch starts with an empty young generation.
        if (_collectAhead) _collectAheadWait -= deltaTime;
        if (_collectAhead && _collectAheadWait <= 0f && Content.IsAheadDone)
        {
            _collectAhead = false;
            Railhaul.Engine.Scenes.CollectionAhead.Run();
        }
        // Between frames, where a player's tap would arrive: the level's own loading listeners have all run by then.
        if (_garagePending && LastLoadedLevel is not null)
        {
            _garagePending = false;
            ClickGarageButton();
        }
        Recorder?.EndFrame(World);
    }

    /// <summary>The run's recording, when it is recorded (<c>--record</c>, or the window's own keeping).</summary>
    public Recorder? Recorder { get; private init; }

    /// <summary>Where <see cref="Recorder"/> is written when the session ends.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>The recording this session plays back (<c>--replay</c>): play it with <see cref="Replayer.PlayFrame"/>.</summary>
    public Replayer? Replay { get; private init; }

    private string? _replayData;

    // What a replay needs of the data folder to start where the run did: progress and money, and the garage.
    private static readonly string[] s_recordedDataFiles = [AppPaths.PreferencesFileName, ItemFile.FileName.TrimStart('/')];
    private static readonly string[] s_valueNames = ["money", "level id"];
    private static readonly Func<long>[] s_values = [() => MoneyHelper.Money, () => GameStates.currentLevelId];

    /// <summary>Writes the recording so far to <paramref name="path"/>; false, with a warning, when it cannot be written.</summary>
    public bool SaveRecording(string path)
    {
        if (Recorder is null) return false;
        try
        {
            Recorder.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The recording could not be written to {path}: {e.Message}");
            return false;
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

    /// <summary>
    /// Takes in content files changed on disk (content-relative paths) and restarts what shows them: the level in
    /// play, or everything when the persistent scene changed. Money and progress live in the preference store and
    /// stay. A file that fails leaves the game as it was and is reported in <see cref="ContentProblem"/>.
    /// </summary>
    public void ReloadContent(IReadOnlyCollection<string> files)
    {
        ContentChange change;
        try
        {
            change = Content.Reload(files);
        }
        catch (DataLoadException e)
        {
            ContentProblem = e.Message;
            Log.Warning($"Content not reloaded, the game plays on with what it had: {e.Message}");
            return;
        }
        ContentProblem = null;
        _reloadedContent = true;
        foreach (var ignored in change.Ignored) Log.Info($"Content reload: '{ignored}' is read at start only");
        if (change.Scenes.Contains(PersistentScene))
        {
            _output.WriteLine($"Content reloaded ({string.Join(", ", files)}): restarting the game");
            _levelManager = null;
            _restartPending = false;
            LastLoadedLevel = null;
            World.Scenes.LoadSceneAsync(PersistentScene, LoadSceneMode.Single);
            if (_developmentScene is not null) World.Scenes.LoadSceneAsync(_developmentScene, LoadSceneMode.Additive);
            return;
        }
        var playing = _levelManager ? _levelManager!.currentLoadedScene : "";
        if (change.Prefabs > 0 || change.Assets > 0 || change.Scenes.Contains(playing))
        {
            _output.WriteLine($"Content reloaded ({string.Join(", ", files)}): restarting the level");
            RestartLevel();
        }
    }

    /// <summary>The level manager's own restart, once it is free to switch (a switch under way would drop the request).</summary>
    private void RestartLevel()
    {
        if (!_levelManager) return;
        if (_levelManager!.isLevelLoading)
        {
            _restartPending = true;
            return;
        }
        _restartPending = false;
        _levelManager.OnRestartLevel();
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
        // --level N: play on from level N, the number the HUD shows (N-1 levels passed), set before the manager's
        // first loading picks its scene by that id, wrapping round the list as the levels after the last do.
        if (_startLevel is int n && !_startLevelApplied) _levelManager.CurrentLevelId = n - 1;
        _startLevelApplied = true;
        // The first level loads a frame or two from now: start reading it.
        if (_developmentScene is null) ReadAheadLevel(_levelManager.CurrentLevelId);
        // Its switch would compile the physics engine's code while the player waits: run that code now, in the
        // persistent scene's load (on the start-up worker while the window opens), on a world of its own.
        Railhaul.Engine.Physics.PhysicsWarmup.Run();
        // And the code every level's load runs (cloning, activating, starting, destroying, building trigger hulls),
        // run often enough here that the first loads find it recompiled.
        Railhaul.Engine.Scenes.LevelLoadWarmup.Run();
        // The persistent scene's own components run code of their own on a level's load: compile it on a worker now.
        _ = ContentLibrary.WarmLoadedComponents(World);
    }

    private void OnLevelLoaded(int levelId)
    {
        LastLoadedLevel = (_levelManager!.currentLoadedScene, levelId);
        _output.WriteLine($"Level loaded: {_levelManager.currentLoadedScene} (level id {levelId})");
        // Passing this level loads the next one: read it while this one plays, so the switch only builds it.
        ReadAheadLevel(_levelManager.CurrentLevelId + 1);
        _collectAhead = true;
        _collectAheadWait = CollectAheadAfterSeconds;
    }

    /// <summary>Reads ahead the level scene the manager plays for <paramref name="levelId"/> (wrapping round its list, as it does).</summary>
    private void ReadAheadLevel(int levelId)
    {
        var levels = _levelManager!.levels;
        if (levels.Length == 0) return;
        int index = levelId % levels.Length;
        if (index < 0) index += levels.Length;
        var name = levels[index]?.name;
        if (!string.IsNullOrEmpty(name)) _ = Content.ReadAhead(name);
    }

    private void OnSceneLoadFailed(string sceneName, Exception error)
    {
        // After a reload the run goes on: the file may be mid-edit, and the next good change restarts the level.
        if (_reloadedContent)
        {
            ContentProblem = error.Message;
            return;
        }
        LoadError ??= new GameSessionException($"Scene '{sceneName}' could not be loaded: {error.Message}", error);
    }

    public void Dispose()
    {
        if (RecordPath is not null) SaveRecording(RecordPath);
        Host.Dispose();
        if (_replayData is not null)
        {
            try { Directory.Delete(_replayData, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The game cannot start or go on: bad options or bad content. The message is for the person who started it.</summary>
public sealed class GameSessionException : Exception
{
    public GameSessionException(string message, Exception? inner = null) : base(message, inner) { }
}
