using Vantor_Template;

/// <summary>
/// On the player's rig: picks how the rig moves for the vehicle it wears. A model with four wheel colliders (marked
/// by <see cref="WheelData"/>) is driven on wheel physics by <see cref="car"/>: the rig's body turns dynamic with
/// the weight of a car, and the character controller is switched off. Any other model runs on the character
/// controller, on the kinematic body as authored. Bind <see cref="PlayerVehicleModel.onWorn"/> to <see cref="Wear"/>.
/// </summary>
public class WheeledDrive : Component
{
    public CarController? car;
    public CustomCharacterController? characterController;
    /// <summary>Weight of the rig on wheels, kilograms.</summary>
    public float mass = 400f;
    public float drag = 0.05f;
    public float angularDrag = 0.8f;

    private Rigidbody? _body;
    private bool _authoredKinematic, _authoredGravity;
    private float _authoredMass, _authoredDrag, _authoredAngularDrag;
    private bool _wheeled;
    private bool _searchPending;

    /// <summary>The rig runs on wheels now.</summary>
    public bool IsWheeled => _wheeled;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (!_body.IsAlive()) return;
        _authoredKinematic = _body.IsKinematic;
        _authoredGravity = _body.UseGravity;
        _authoredMass = _body.Mass;
        _authoredDrag = _body.Drag;
        _authoredAngularDrag = _body.AngularDrag;
    }

    /// <summary>Switches the rig to the drive that <paramref name="model"/> needs.</summary>
    public void Wear(GameObject model)
    {
        if (!model || !car.IsAlive() || !_body.IsAlive()) return;
        bool wheeled = CountWheelColliders(model) >= 4;
        if (wheeled)
        {
            _body.IsKinematic = false;
            _body.UseGravity = true;
            _body.Mass = mass;
            _body.Drag = drag;
            _body.AngularDrag = angularDrag;
            _body.WakeUp();
        }
        else
        {
            _body.IsKinematic = _authoredKinematic;
            _body.UseGravity = _authoredGravity;
            _body.Mass = _authoredMass;
            _body.Drag = _authoredDrag;
            _body.AngularDrag = _authoredAngularDrag;
        }
        if (characterController.IsAlive()) characterController.Enabled = !wheeled;
        car.Enabled = wheeled;
        // The previous model goes at the end of this frame; its wheels must not be found again.
        ClearWheels(car);
        _searchPending = wheeled;
        _wheeled = wheeled;
    }

    protected override void Update()
    {
        if (!_searchPending || !car.IsAlive()) return;
        _searchPending = false;
        ClearWheels(car!);
        car.FindWheels();
    }

    /// <summary>Sets the tank's size; the tank is filled up while the run has not started.</summary>
    public void SetFuelCapacity(float capacity)
    {
        if (!car.IsAlive()) return;
        bool full = car.fuel >= car.maxFuel;
        car.maxFuel = capacity;
        if (full || !car.IsThrottling) car.fuel = capacity;
    }

    /// <summary>Sets the motor torque given to each front wheel while throttling.</summary>
    public void SetMotorPower(float power)
    {
        if (car.IsAlive()) car.motorPower = power;
    }

    private static int CountWheelColliders(GameObject model)
    {
        int n = 0;
        foreach (var m in model.GetComponentsInChildren<WheelData>())
            if (m.isWheelCollider && m.GetComponent<WheelCollider>()) n++;
        return n;
    }

    private static void ClearWheels(CarController c)
    {
        c.leftFrontWheelCollider = c.rightFrontWheelCollider = c.leftRearWheelCollider = c.rightRearWheelCollider = null;
        c.leftFrontWheelModel = c.rightFrontWheelModel = c.leftRearWheelModel = c.rightRearWheelModel = null;
        c.foundWheels = false;
    }
}
