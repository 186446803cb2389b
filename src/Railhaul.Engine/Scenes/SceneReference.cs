namespace Railhaul.Engine.Scenes;

/// <summary>A reference to a scene in scene data; only the name is used, and the loader checks it is in the build list.</summary>
[Serializable]
public sealed class SceneReference
{
    public string name = "";

    public SceneReference() { }

    public SceneReference(string name) => this.name = name;

    public override string ToString() => name;
}
