using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// A line of text in the world (a rival's name over its vehicle), centred on its object, <see cref="characterSize"/>
/// world units high, facing the camera.
/// </summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.White;
    public float characterSize = 0.5f;

    public string Text { get => text; set => text = value ?? ""; }

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.WorldTexts, this);

    protected internal override void OnDisable() => RenderRegistry.Current.WorldTexts.Remove(this);
}
