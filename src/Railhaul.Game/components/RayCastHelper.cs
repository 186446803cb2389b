using Event_System;

/// <summary>
/// Every physics step casts a ray from <see cref="castRaySource"/> (along <see cref="shotAtDirection"/>'s forward axis,
/// or at <see cref="shotAtTransform"/>) and raises the caught event with the hit object on every step that hits, and
/// the lost event once when a hit turns into a miss.
/// </summary>
public class RayCastHelper : DisableableBehaviour
{
    public int layerMask = Railhaul.Engine.Physics.Physics.DefaultRaycastLayers;
    public bool useShootAtTransformTarget;
    public Transform? shotAtDirection;
    public Transform? shotAtTransform;
    public float rayDistance = 10f;
    public Transform? castRaySource;
    public bool useDebug;
    public GameObjectEvent gameObjectCaughtTargetEvent = new();
    public GameObjectEvent gameObjectLostTargetEvent = new();
    private RaycastHit _rayCastHit;
    private Vector3 _currentDirection;
    private bool _wasFoundTarget;
    private GameObject? _lostTarget;

    public bool WasFoundTarget => _wasFoundTarget;
    public Vector3 CurrentDirection => _currentDirection;

    public void SetRayCastSource(GameObject source) => castRaySource = source ? source.Transform : null;

    public void SetMainCameraAsSource()
    {
        var cam = GameObject.FindWithTag(GameTag.MainCamera.Name());
        castRaySource = cam.IsAlive() ? cam.Transform : null;
    }

    protected override void FixedUpdate()
    {
        if (!isActive || !castRaySource) return;
        var source = castRaySource!;
        if (useShootAtTransformTarget)
        {
            if (!shotAtTransform.IsAlive()) { Log.Error($"RayCastHelper on '{Name}': no target to aim at"); return; }
            _currentDirection = shotAtTransform.Position - source.Position;
        }
        else
        {
            if (!shotAtDirection.IsAlive()) { Log.Error($"RayCastHelper on '{Name}': no direction transform"); return; }
            _currentDirection = shotAtDirection.Forward;
        }
        if (PhysicsWorld.Current.Raycast(source.Position, _currentDirection, out _rayCastHit, rayDistance, layerMask))
        {
            var hit = _rayCastHit.GameObject!;
            if (useDebug) Log.Info($"RayCastHelper on '{Name}' hit '{hit.Name}'");
            gameObjectCaughtTargetEvent.Invoke(hit);
            _lostTarget = hit;
            _wasFoundTarget = true;
        }
        else if (_wasFoundTarget)
        {
            _wasFoundTarget = false;
            gameObjectLostTargetEvent.Invoke(_lostTarget!);
        }
    }
}
