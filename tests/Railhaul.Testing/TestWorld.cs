using Railhaul.Engine.Hosting;

namespace Railhaul.Testing;

/// <summary>A fresh world per test, current on the test's thread, failing on any throwing callback.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld()
    {
        Host = new EngineHost(new World { RethrowExceptions = true, Random = new Random(1234) });
    }

    public EngineHost Host { get; }
    public World World => Host.World;

    public void Frames(int n, float dt = Frame) => Host.RunFrames(n, dt);

    public void Dispose() => Host.Dispose();
}
