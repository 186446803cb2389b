using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests;

/// <summary>Test helpers that stand in for scene data: fill fields by their data names, add components before the object wakes.</summary>
public static class SceneData
{
    /// <summary>Sets a field as the scene loader would: public fields and saved private fields, by name.</summary>
    public static void Set(object target, string field, object? value)
    {
        var f = SavedFields.Find(target.GetType(), field)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no scene-data field '{field}'");
        f.SetValue(target, value);
    }

    public static T Get<T>(object target, string field)
    {
        var f = SavedFields.Find(target.GetType(), field)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no scene-data field '{field}'");
        return (T)f.GetValue(target)!;
    }

    /// <summary>Adds a component whose fields are set before its Awake, as a loaded scene's components are.</summary>
    public static T AddConfigured<T>(this GameObject go, Action<T> configure) where T : Component, new()
    {
        bool was = go.ActiveSelf;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        configure(c);
        go.SetActive(was);
        return c;
    }
}
