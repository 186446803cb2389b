using Railhaul.Engine.Tweening;

/// <summary>
/// Moves a walking or driving figure: runs forward on its own (auto-run, every physics step) or on command, and
/// steers sideways by turning or strafing, either translating the transform or pushing the rigid body.
/// Keeps no motion state: each steering call acts once, for the frame time of the moment it is called in
/// (the physics step's length inside a step), so it can be driven and checked step by step.
/// The rigid-body side lives in CustomCharacterController.Body.cs, the animator side in CustomCharacterController.Animator.cs.
/// </summary>
public sealed partial class CustomCharacterController : DisableableBehaviour
{
    /// <summary>Movement multiplier while running towards a point.</summary>
    public const float RunTowardsModifier = 4f;

    [Saved] private CharacterWalkerType _characterWalkerType = CharacterWalkerType.XZ;
    public float horizontalSpeed = 3f;
    public float verticalSpeed = 5.4f;
    public float speedRandomize;
    public float force = 10f;
    public float rotateSpeed = 5f;
    public bool useRigidbodyToMove;
    public string moveStateName = "Move";
    public string runStateName = "Run";
    public InspectorEvent onIdleState = new();
    public InspectorEvent onMovingState = new();
    public InspectorEvent onRunTowards = new();
    [RenamedFrom("speedModifier")] public float verticalSpeedModifier = 1f;
    public float horizontalSpeedModifier = 1f;
    private CharacterWaypointWalker? _characterWaypointWalker;
    public float durationRotate = 0.2f;
    public bool useAutoRun = true;
    public HorizontalControlType horizontalControlType = HorizontalControlType.Rotate;

    public CharacterWalkerType WalkerType
    {
        get => _characterWalkerType;
        set => _characterWalkerType = value;
    }

    /// <summary>On creation: finds its rigid body, animator and waypoint walker.</summary>
    protected override void Awake()
    {
        FindBody();
        FindAnimator();
        _characterWaypointWalker = GetComponent<CharacterWaypointWalker>();
    }

    /// <summary>Before the first frame: the forward speed is drawn once within ± <see cref="speedRandomize"/>.</summary>
    protected override void Start()
    {
        verticalSpeed = GameRandom.Range(verticalSpeed * (1f - speedRandomize), verticalSpeed * (1f + speedRandomize));
    }

    /// <summary>Every physics step: full forward command when auto-running.</summary>
    protected override void FixedUpdate()
    {
        if (useAutoRun) VerticalSteer(1f);
    }

    /// <summary>
    /// Forward command for this moment, clamped to [−1, 1]. Translation moves value × speed × modifier × frame time;
    /// a rigid body is pushed forward at full strength whatever the value.
    /// </summary>
    public void VerticalSteer(float value)
    {
        if (!isActive) return;
        value = Math.Clamp(value, -1f, 1f);
        SetAnimatorVertical(value);
        var t = Transform;
        var direction = _characterWalkerType == CharacterWalkerType.XZ ? t.Forward : t.Up;
        if (useRigidbodyToMove)
        {
            PushBody(direction * (force * verticalSpeedModifier));
            return;
        }
        t.Translate(direction * (value * verticalSpeed * verticalSpeedModifier * Time.DeltaTime), Space.World);
    }

    /// <summary>Sideways command for this moment, clamped to [−1, 1]: turns or strafes as <see cref="horizontalControlType"/> says.</summary>
    public void HorizontalSteer(float value)
    {
        if (!isActive) return;
        value = Math.Clamp(value, -1f, 1f);
        var t = Transform;
        if (horizontalControlType == HorizontalControlType.Strafe)
        {
            if (useRigidbodyToMove)
            {
                // As with the forward push, the body is pushed at full strength, to the right.
                PushBody(t.Right * (force * verticalSpeedModifier));
                return;
            }
            t.Translate(t.Right * (value * horizontalSpeed * verticalSpeedModifier * Time.DeltaTime), Space.World);
            return;
        }
        float degrees = value * rotateSpeed * Time.DeltaTime;
        t.Rotate(_characterWalkerType == CharacterWalkerType.XZ ? new Vector3(0f, degrees, 0f) : new Vector3(0f, 0f, degrees), Space.Self);
    }

    /// <summary>Faces <paramref name="target"/> at once, world up.</summary>
    public void LookAt(Transform target)
    {
        if (!isActive || !target) return;
        Transform.LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>Faces <paramref name="target"/> at once with the given up direction.</summary>
    public void LookAt(Transform target, Vector3 directionUp)
    {
        if (!isActive || !target) return;
        Transform.LookAt(target.Position, directionUp);
    }

    /// <summary>Faces the point at once with the given up direction.</summary>
    public void LookAt(Vector3 target, Vector3 directionUp)
    {
        if (!isActive) return;
        Transform.LookAt(target, directionUp);
    }

    /// <summary>Turns to face the point over <see cref="durationRotate"/> seconds; each call starts a new rotation tween.</summary>
    public void LookAt(Vector3 target)
    {
        if (!isActive) return;
        if (_characterWalkerType == CharacterWalkerType.XZ) Transform.TweenLookAt(target, durationRotate);
        else Transform.TweenLookAt(target, durationRotate, Vector3.UnitZ);
    }

    /// <summary>Switches state and raises its event (whether or not the controller is active).</summary>
    public void SetState(CharacterState state)
    {
        switch (state)
        {
            case CharacterState.RunTowards:
                onRunTowards.Invoke();
                verticalSpeedModifier = RunTowardsModifier;
                break;
            case CharacterState.Running:
                onMovingState.Invoke();
                verticalSpeedModifier = 1f;
                break;
            case CharacterState.Idle:
                onIdleState.Invoke();
                verticalSpeedModifier = 1f;
                break;
        }
    }

    /// <summary>Makes the waypoint walker steer towards its custom point, four times as fast.</summary>
    public void StartRunToCustomPoint()
    {
        if (!isActive || !_characterWaypointWalker.IsAlive()) return;
        _characterWaypointWalker.useCustomPoint = true;
        onRunTowards.Invoke();
        verticalSpeedModifier = RunTowardsModifier;
    }

    /// <summary>Sets the walker's custom point one world unit from the figure towards <paramref name="enemy"/>.</summary>
    public void RunToCustomPoint(GameObject enemy)
    {
        if (!isActive || !_characterWaypointWalker.IsAlive() || !enemy) return;
        var position = Transform.Position;
        var toward = MathHelpers.SafeNormalize(enemy.Transform.Position - position);
        _characterWaypointWalker.CustomPoint = position + toward;
    }

    /// <summary>Back to following the waypoints at normal speed.</summary>
    public void StopRunToCustomPoint()
    {
        if (!isActive || !_characterWaypointWalker.IsAlive()) return;
        _characterWaypointWalker.useCustomPoint = false;
        onMovingState.Invoke();
        verticalSpeedModifier = 1f;
    }

    /// <summary>Sets the animator's forward parameter to 0; movement itself goes on.</summary>
    public void Stop() => SetAnimatorVertical(0f);

    public void Dance() => TriggerAnimatorDance();

    /// <summary>The walker registers itself, so the order in which the two components were added does not matter.</summary>
    internal void AttachWalker(CharacterWaypointWalker walker) => _characterWaypointWalker = walker;

    partial void FindBody();
    partial void PushBody(Vector3 acceleration);
    partial void FindAnimator();
    partial void SetAnimatorVertical(float value);
    partial void TriggerAnimatorDance();
}
