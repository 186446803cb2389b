using Railhaul.Engine.Hosting;

namespace Railhaul.Game.Tests;

/// <summary>A fresh world per test, current on the test's thread, failing on any throwing callback.</summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameTestWorld()
    {
        Host = new EngineHost(new World { RethrowExceptions = true, Random = new Random(1234) });
        // As at the game's start: the shipped content names the game's layers, which code-built fixtures use.
        GameLayers.Resolve(Railhaul.Engine.Data.ContentLibrary.Open(Vehicles.ShippedContent.Root).LayerTable);
    }

    public EngineHost Host { get; }
    public World World => Host.World;

    public void Frames(int n, float dt = Frame) => Host.RunFrames(n, dt);

    public void Dispose() => Host.Dispose();
}
