using Railhaul.Engine.Rendering;

/// <summary>On a camera: switches the scene's fog off while this camera draws, and back to what it was, so other cameras keep it.</summary>
public class NoFog : Component, ICameraRenderHook
{
    [Saved] private bool doWeHaveFogInScene;

    protected override void Start() => doWeHaveFogInScene = RenderSettings.Fog;

    public void OnBeforeRender(Camera camera) => RenderSettings.Fog = false;

    public void OnAfterRender(Camera camera) => RenderSettings.Fog = doWeHaveFogInScene;
}
