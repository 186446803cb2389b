using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Scenes;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Desktop;

/// <summary>
/// <c>--demo</c>: the showcase scene "Demo" of the build list opened as the only scene, without the persistent
/// scene and its level flow, so that it shows exactly what it holds. Same data folder and content as a game session.
/// </summary>
public sealed class ShowcaseSession : IDisposable
{
    public const string SceneName = "Demo";

    private ShowcaseSession(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    public World World => Host.World;

    /// <summary>Why the scene could not be built, if it could not.</summary>
    public Exception? LoadError { get; private set; }

    public static ShowcaseSession Start(CommandLine options, Action<World>? configure = null)
    {
        var dataDir = AppPaths.ResolveDataDirectory(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var contentDir = GameSession.ResolveContentDirectory(options);
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var content = ContentLibrary.Open(contentDir);
        if (content.SceneFile(SceneName) is null)
            throw new GameSessionException($"--demo: the build list of '{contentDir}' has no scene '{SceneName}'");
        var world = new World(PreferenceStore.Open(Path.Combine(dataDir, AppPaths.PreferencesFileName))) { PersistentDataPath = dataDir };
        var session = new ShowcaseSession(new EngineHost(world));
        try
        {
            content.Install(world);
            configure?.Invoke(world);
            world.Scenes.SceneLoadFailed += (name, error) => session.LoadError ??= new GameSessionException($"Scene '{name}' could not be loaded: {error.Message}", error);
            world.Scenes.LoadSceneAsync(SceneName, LoadSceneMode.Single);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    public void Frame(float deltaTime) => Host.RunFrame(deltaTime);

    public void Dispose() => Host.Dispose();
}
