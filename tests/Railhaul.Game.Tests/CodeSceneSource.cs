using Railhaul.Engine.Hosting;
using Railhaul.Engine.Scenes;

namespace Railhaul.Game.Tests;

/// <summary>Builds scenes in code for tests: one builder per scene name; every name becomes part of the build list.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public IEnumerable<string> Names => _builders.Keys;

    public void Build(World world, Scene scene)
    {
        if (!_builders.TryGetValue(scene.Name, out var build)) throw new InvalidOperationException($"No test builder for scene '{scene.Name}'");
        build(scene);
    }

    /// <summary>Makes this the world's scene source and its names the build list, in the order added.</summary>
    public void Install(World world)
    {
        world.Scenes.Source = this;
        world.Scenes.SetBuildList(_builders.Keys);
    }
}
