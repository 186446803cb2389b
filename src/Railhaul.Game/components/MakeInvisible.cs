using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>Fades listed renderers to translucent white (alpha 0.3) over <see cref="durationTransparentAnimation"/> seconds, each on its own material copy.</summary>
public class MakeInvisible : Component
{
    public MeshRenderer[] toMakeInvisible = Array.Empty<MeshRenderer>();
    public float durationTransparentAnimation = 0.3f;

    public void MakeSelectedInvisible()
    {
        foreach (var r in toMakeInvisible)
            if (r && r.GameObject.ActiveInHierarchy) r.TweenMaterialColor(new Color(1f, 1f, 1f, 0.3f), durationTransparentAnimation);
    }

    /// <summary>Has no effect: what "visible again" should restore is not decided.</summary>
    public void MakeSelectedVisible() { }
}
