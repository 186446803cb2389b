/// <summary>A thin wrapper on a figure's parent object: forwards run and stop to the controller among its children.</summary>
public sealed class Character : Component
{
    private CustomCharacterController? _customCharacterController;
    public bool isRunning;
    public float horizontalSpeed = 1f;
    public float verticalSpeed;

    /// <summary>On creation: finds the first controller on the object or its children.</summary>
    protected override void Awake() => _customCharacterController = GetComponentInChildren<CustomCharacterController>(includeInactive: true);

    public void Run()
    {
        if (_customCharacterController.IsAlive()) _customCharacterController.VerticalSteer(1f);
    }

    /// <summary>A zero forward command: stops a translated figure's advance this moment (a rigid body is still pushed).</summary>
    public void Stop()
    {
        if (_customCharacterController.IsAlive()) _customCharacterController.VerticalSteer(0f);
    }

    /// <summary>Kept for scene data; has no effect.</summary>
    public void SetHorizontalSpeed(float value) { }

    /// <summary>Kept for scene data; has no effect.</summary>
    public void Move(Vector3 direction) { }
}
