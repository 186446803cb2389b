using Railhaul.Engine.Rendering;

/// <summary>On a camera: on creation, sets the layers on which the camera reports pointer events to objects.</summary>
public class SetCameraEventMask : Component
{
    private Camera? _camera;
    public LayerMask layerMask = Layers.Everything;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera.IsAlive()) _camera.eventMask = layerMask;
    }
}
