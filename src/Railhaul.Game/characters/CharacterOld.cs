/// <summary>The older figure wrapper: puts the controller in its starting state and announces a kill.</summary>
public sealed class CharacterOld : Component
{
    public bool isRunning;
    public float horizontalSpeed = 1f;
    public float verticalSpeed;
    public InspectorEvent onKill = new();
    public CharacterState characterState = CharacterState.Idle;
    private CustomCharacterController? _customCharacterController;

    protected override void Awake() => _customCharacterController = GetComponentInChildren<CustomCharacterController>(includeInactive: true);

    /// <summary>Before the first frame: switches the controller to <see cref="characterState"/>.</summary>
    protected override void Start()
    {
        if (_customCharacterController.IsAlive()) _customCharacterController.SetState(characterState);
    }

    public void Kill() => onKill.Invoke();
}
