using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

/// <summary>On a UI element: places it on the screen over a world object, as the main camera sees it.</summary>
public class SetUIObjectAtWorldObject : Component
{
    private Camera? _camera;
    private GameObject? _target;

    protected override void Awake() => FindCamera();

    private void FindCamera() => _camera = Camera.Main;

    public void Set(GameObject go)
    {
        if (!go) return;
        if (!_camera.IsAlive()) FindCamera();
        if (!_camera.IsAlive()) return;
        var screen = _camera.WorldToScreenPoint(go.Transform.Position);
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.SetScreenPosition(new Vector2(screen.X, screen.Y));
        Transform.Position = screen;
        _target = go;
    }

    public void SetPreviousTargetAgain()
    {
        if (_target) Set(_target!);
    }
}
