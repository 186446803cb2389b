namespace Railhaul.Engine.Rendering;

/// <summary>
/// A component on a camera's object that is told just before and just after that camera draws its view,
/// for changes that must hold for one camera only (switching the scene's fog off, for example).
/// </summary>
public interface ICameraRenderHook
{
    void OnBeforeRender(Camera camera);
    void OnAfterRender(Camera camera);
}
