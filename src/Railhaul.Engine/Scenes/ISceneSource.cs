using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Scenes;

/// <summary>Builds the content of a scene by name (from data files, or in code for tests).</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects as roots of <paramref name="scene"/> without running any callbacks; the engine activates them afterwards.
    /// Throws with a clear message when the data is bad; the engine then removes whatever was built.</summary>
    void Build(World world, Scene scene);
}
