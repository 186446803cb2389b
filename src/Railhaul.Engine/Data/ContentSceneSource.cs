using Railhaul.Engine.Hosting;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Data;

/// <summary>Builds a scene of the build list from its file; a name that is not in the list is never taken as a path.</summary>
internal sealed class ContentSceneSource : ISceneSource
{
    private readonly ContentLibrary _library;

    public ContentSceneSource(ContentLibrary library) => _library = library;

    public void Build(World world, Scene scene)
    {
        var file = _library.SceneFile(scene.Name)
            ?? throw new DataLoadException(ContentLibrary.BuildFileName, null, null, null,
                $"scene '{scene.Name}' is not in the build list ({string.Join(", ", _library.BuildList)})");
        DocumentReader.ReadScene(_library, world, scene, file);
    }
}
