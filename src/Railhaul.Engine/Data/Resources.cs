using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Data;

/// <summary>
/// Look-ups of content by resource path, for components: data assets (<c>content/Resources/PATH.asset.json</c>),
/// sprites (<c>content/Resources/PATH.png</c>) and prefabs (<c>content/Resources/PATH.prefab.json</c>).
/// The same path always gives the same instance. A missing resource gives null; a bad file throws
/// <see cref="DataLoadException"/>. Uses the content library installed on the current world.
/// </summary>
public static class Resources
{
    private static ContentLibrary Library => World.Current.GetService<ContentLibrary>()
        ?? throw new InvalidOperationException("No content is installed on this world (ContentLibrary.Install)");

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Library.LoadResource(path, typeof(T));

    /// <summary>The resource at <paramref name="path"/>, whatever its kind (a data asset first, then a prefab, then a sprite).</summary>
    public static EngineObject? Load(string path) => Library.LoadResource(path, typeof(EngineObject));

    /// <summary>Every <typeparamref name="T"/> in the folder <paramref name="folder"/> and its subfolders, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var found = Library.LoadAllResources(folder, typeof(T));
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (T)found[i];
        return result;
    }
}
