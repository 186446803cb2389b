using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Data;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// Takes in content files that changed on disk (content-relative paths, '/' separated), all or nothing: every
    /// changed scene of the build list is read into a world of its own to see that it builds, every changed prefab
    /// is read again and every changed data asset is read again into the instance everyone already holds. When one
    /// of them fails, a <see cref="DataLoadException"/> naming it is thrown and the library is as it was before.
    /// Scenes are read from their files each time they load, so the caller reloads the scenes in play to see the change.
    /// </summary>
    public ContentChange Reload(IEnumerable<string> changedFiles)
    {
        var scenes = new List<string>();
        var prefabs = new List<string>();
        var assets = new List<string>();
        var ignored = new List<string>();
        foreach (var raw in changedFiles)
        {
            var file = raw.Replace('\\', '/');
            if (file.EndsWith(SceneSuffix, StringComparison.Ordinal) && SceneOfFile(file) is string scene) { if (!scenes.Contains(scene)) scenes.Add(scene); }
            else if (file.EndsWith(PrefabSuffix, StringComparison.Ordinal)) { if (!prefabs.Contains(file)) prefabs.Add(file); }
            else if (file.EndsWith(AssetSuffix, StringComparison.Ordinal) && file.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal)) { if (!assets.Contains(file)) assets.Add(file); }
            else ignored.Add(file);
        }

        DropReadAhead();
        lock (_lock)
        {
            // Prefabs first: a changed prefab may be cloned into any template that holds an instance of it, so every
            // template is read again when it is next asked for. Objects already cloned keep what they were made from.
            Dictionary<string, GameObject>? oldPrefabs = null;
            Dictionary<string, int>? oldDepths = null;
            if (prefabs.Count > 0)
            {
                oldPrefabs = new Dictionary<string, GameObject>(_prefabs, StringComparer.Ordinal);
                oldDepths = new Dictionary<string, int>(_prefabDepths, StringComparer.Ordinal);
                _prefabs.Clear();
                _prefabDepths.Clear();
            }
            var fresh = new List<(DataAsset Old, DataAsset New)>();
            try
            {
                foreach (var file in prefabs)
                {
                    if (!File.Exists(FullPath(file))) continue; // a removed prefab fails where it is still used
                    LoadPrefab(file);
                }
                foreach (var file in assets)
                {
                    var path = file[(ResourcesFolder.Length + 1)..^AssetSuffix.Length];
                    if (!File.Exists(FullPath(file)))
                        throw new DataLoadException(file, null, null, null, "the file is gone; the asset read before stays in use");
                    var read = DocumentReader.ReadAsset(this, file, path, cache: false);
                    // An asset nobody has asked for yet is read fresh when it is; this read only proved the file good.
                    if (!_assets.TryGetValue(path, out var old)) { read.IsDestroyed = true; continue; }
                    if (old.GetType() != read.GetType())
                    {
                        read.IsDestroyed = true;
                        throw new DataLoadException(file, null, null, null,
                            $"the asset is now a {read.GetType().Name}, was a {old.GetType().Name}; restart the game to change an asset's type");
                    }
                    fresh.Add((old, read));
                }
                foreach (var scene in scenes) CheckSceneBuilds(scene);
            }
            catch
            {
                if (oldPrefabs is not null)
                {
                    foreach (var (path, template) in _prefabs)
                        if (!oldPrefabs.TryGetValue(path, out var kept) || !ReferenceEquals(kept, template)) TemplateWorld.Lifecycle.DiscardUnactivated(template);
                    Restore(_prefabs, oldPrefabs);
                    Restore(_prefabDepths, oldDepths!);
                }
                foreach (var (_, unused) in fresh) unused.IsDestroyed = true;
                throw;
            }

            // Everything read: the assets in use take the new values in place, so whoever holds one sees them.
            foreach (var (old, read) in fresh)
            {
                foreach (var field in SavedFields.Of(old.GetType())) field.SetValue(old, field.GetValue(read));
                read.IsDestroyed = true;
                old.OnLoaded();
            }
            return new ContentChange(scenes, prefabs.Count, fresh.Count, ignored);
        }
    }

    private string? SceneOfFile(string file)
    {
        foreach (var (scene, sceneFile) in _sceneFiles)
            if (sceneFile == file) return scene;
        return null;
    }

    /// <summary>Builds the scene into a world that never runs, then throws it away: a scene that fails throws here, not in play.</summary>
    private void CheckSceneBuilds(string sceneName)
    {
        var previous = World.HasCurrent ? World.Current : null;
        var world = new World();
        world.MakeCurrent();
        var scene = new Scene(sceneName, _sceneNames.IndexOf(sceneName));
        try
        {
            SceneSource.Build(world, scene);
        }
        finally
        {
            foreach (var root in scene.Roots.ToArray()) world.Lifecycle.DiscardUnactivated(root);
            World.ClearCurrent(world);
            previous?.MakeCurrent();
        }
    }

    private static void Restore<TValue>(Dictionary<string, TValue> target, Dictionary<string, TValue> from)
    {
        target.Clear();
        foreach (var (k, v) in from) target[k] = v;
    }
}

/// <summary>What <see cref="ContentLibrary.Reload"/> took in.</summary>
/// <param name="Scenes">Scenes of the build list whose files changed (they build); reload them to see it.</param>
/// <param name="Prefabs">Changed prefab files; every template is read again when next asked for.</param>
/// <param name="Assets">Data assets in use that took new values.</param>
/// <param name="Ignored">Changed files that are none of these (images, sounds, the build list): a restart takes them in.</param>
public sealed record ContentChange(IReadOnlyList<string> Scenes, int Prefabs, int Assets, IReadOnlyList<string> Ignored)
{
    /// <summary>Whether anything was taken in that the scenes in play should be rebuilt for.</summary>
    public bool NeedsRestart => Scenes.Count > 0 || Prefabs > 0 || Assets > 0;
}
