using Railhaul.Engine.Hosting;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Core;

/// <summary>Builds every scene with one delegate; the test looks at the scene's name.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    private readonly Action<Scene> _build;
    public DelegateSceneSource(Action<Scene> build) => _build = build;
    public int Builds { get; private set; }
    public void Build(World world, Scene scene)
    {
        Builds++;
        _build(scene);
    }
}
