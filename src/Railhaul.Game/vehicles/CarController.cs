/*
 * Runs a per-step pipeline whose later stages overwrite the wheel torques written by earlier ones.
 * The rigid body is cached first, then the wheel slots are filled and the tank topped up; until
 * all eight slots (four colliders, four models) are filled, the physics step does nothing. In a
 * step, steering is settled first, then throttle, then brake, then the visible wheels are posed,
 * and an empty tank has the last word on the front wheels. Other code drives the car only by
 * setting the handling, throttling, braking and controllable values, which the next step reads.
 */
namespace Vantor_Template
{
    /// <summary>
    /// Drives a rigid body through four wheel colliders. Each physics step it turns the steering, throttle and brake
    /// commands into steer angles and torques (front wheels steer and drive, all four brake), keeps the fuel account
    /// and puts the visible wheels where the simulated ones are. Empty wheel references are filled from
    /// <see cref="WheelData"/> markers on the vehicle's children.
    /// </summary>
    public class CarController : DisableableBehaviour
    {
        private Rigidbody? _rigidbody;
        public float motorPower = 10f;
        public float brakePower = 5f;
        /// <summary>
        /// Steering as a fraction of full lock, kept in [-1, 1] and moved by steeringSpeed per
        /// physics step, not per second.
        /// </summary>
        public float _currentSteering;
        public float steeringSpeed = 0.3f;
        /// <summary>
        /// Brake torque for the front wheels whenever the throttle is released or the fuel is gone.
        /// </summary>
        public float idleBrakePower = 5000f;
        private float _steeringAngle;
        public float maxSteerAngle = 30f;
        /// <summary>
        /// Only the sign matters: 0.1 steers as fast and as far as 1, and exactly 0 recentres.
        /// </summary>
        public float handling;
        [Saved] private bool isThrottling;
        [Saved] private bool isBraking;
        [Saved] private bool isControllable = true;
        public float maxSpeed;
        public float currentSpeed;
        public WheelCollider? leftFrontWheelCollider;
        public WheelCollider? rightFrontWheelCollider;
        public WheelCollider? leftRearWheelCollider;
        public WheelCollider? rightRearWheelCollider;
        public Transform? leftFrontWheelModel;
        public Transform? rightFrontWheelModel;
        public Transform? leftRearWheelModel;
        public Transform? rightRearWheelModel;
        public Transform? centerOfMass;
        public bool useFuel;
        /// <summary>
        /// Taken off per physics step that applies motor torque; at 0.1 a tank of 1000 lasts about
        /// 10000 such steps.
        /// </summary>
        public float fuelConsumption = 0.1f;
        public float fuel = 1000f;
        public float maxFuel = 1000f;
        public bool foundWheels;

        private readonly List<WheelData> _markers = new();

        public float Handling { get => handling; set => handling = value; }
        public bool IsThrottling { get => isThrottling; set => isThrottling = value; }
        public bool IsBraking { get => isBraking; set => isBraking = value; }
        public bool IsControllable { get => isControllable; set => isControllable = value; }

        /// <summary>Steer angle last put on the front wheels, degrees.</summary>
        public float SteeringAngle => _steeringAngle;

        protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

        protected override void Start()
        {
            FindWheels();
            // Overwrites whatever fuel value was authored, so the car starts with a full tank.
            fuel = maxFuel;
        }

        /// <summary>Fills every empty wheel reference from the markers; stops at the first slot it cannot fill.</summary>
        public void FindWheels()
        {
            _markers.Clear();
            GameObject.GetComponentsInChildren(_markers);
            // Lowered before the first slot is tried, so any early return below leaves the car
            // idle.
            foundWheels = false;
            if (!Fill(ref leftFrontWheelCollider, WheelType.FL)) return;
            if (!Fill(ref rightFrontWheelCollider, WheelType.FR)) return;
            if (!Fill(ref leftRearWheelCollider, WheelType.RL)) return;
            if (!Fill(ref rightRearWheelCollider, WheelType.RR)) return;
            if (!Fill(ref leftFrontWheelModel, WheelType.FL)) return;
            if (!Fill(ref rightFrontWheelModel, WheelType.FR)) return;
            if (!Fill(ref leftRearWheelModel, WheelType.RL)) return;
            if (!Fill(ref rightRearWheelModel, WheelType.RR)) return;
            _markers.Clear();
            foundWheels = true;
        }

        private bool Fill(ref WheelCollider? slot, WheelType type)
        {
            // A reference that is already set wins over a marker, so repeated calls only fill
            // gaps.
            if (slot) return true;
            var marker = Marker(type, collider: true);
            slot = marker.IsAlive() ? marker.GetComponent<WheelCollider>() : null;
            return slot;
        }

        private bool Fill(ref Transform? slot, WheelType type)
        {
            if (slot) return true;
            var marker = Marker(type, collider: false);
            slot = marker.IsAlive() ? marker.Transform : null;
            return slot;
        }

        private WheelData? Marker(WheelType type, bool collider)
        {
            // The first match in list order is used when several markers share a type and kind;
            // markers on inactive objects are passed over.
            foreach (var m in _markers)
                if (m && m.isWheelCollider == collider && m.wheelType == type && m.GameObject.ActiveInHierarchy) return m;
            return null;
        }

        /// <summary>Refills the tank.</summary>
        public void SetMaxFuel() => fuel = maxFuel;

        protected override void FixedUpdate()
        {
            if (!IsActive || !foundWheels) return;

            if (handling == 0f)
            {
                // Back toward the centre, never past it.
                if (_currentSteering > 0f) _currentSteering = MathHelper.SafeDecrease(_currentSteering, steeringSpeed, 0f);
                if (_currentSteering < 0f) _currentSteering = MathHelper.SafeIncrease(_currentSteering, steeringSpeed, 0f);
            }
            if (handling > 0f) _currentSteering = MathHelper.SafeIncrease(_currentSteering, steeringSpeed, 1f);
            else if (handling < 0f) _currentSteering = MathHelper.SafeDecrease(_currentSteering, steeringSpeed, -1f);
            _currentSteering = Math.Clamp(_currentSteering, -1f, 1f);
            // With the defaults, holding a turn from the centre gives 9, 18, 27 and then 30
            // degrees over four steps.
            _steeringAngle = maxSteerAngle * _currentSteering;
            if (rightFrontWheelCollider.IsAlive()) rightFrontWheelCollider.SteerAngle = _steeringAngle;
            if (leftFrontWheelCollider.IsAlive()) leftFrontWheelCollider.SteerAngle = _steeringAngle;

            // Steering above works regardless of this flag. With control off, no fuel is burned
            // and the wheels keep the torques last written, unless the tank is empty.
            if (isControllable)
            {
                Throttle(isThrottling);
                // Must follow the throttle: with both held, braking sets the motor torque just
                // applied back to 0, though that step's fuel is still spent.
                Brake(isBraking);
            }

            CopyPose(leftFrontWheelCollider, leftFrontWheelModel);
            CopyPose(rightFrontWheelCollider, rightFrontWheelModel);
            CopyPose(leftRearWheelCollider, leftRearWheelModel);
            CopyPose(rightRearWheelCollider, rightRearWheelModel);

            // Comes after throttle and brake so that it replaces their front-wheel torques, even
            // in the very step that used up the fuel.
            if (fuel <= 0f) SetFront(0f, idleBrakePower);
            currentSpeed = Speed();
        }

        /// <summary>
        /// Length of the whole velocity vector, so sliding sideways or falling counts as speed too.
        /// </summary>
        private float Speed() => _rigidbody.IsAlive() ? _rigidbody.Velocity.Length() : 0f;

        private void Throttle(bool on)
        {
            if (!on)
            {
                SetFront(0f, idleBrakePower);
                return;
            }
            // Brake torque stays on a wheel until rewritten, so the idle brake from an unthrottled
            // step has to be cleared before driving.
            SetFrontBrake(0f);
            // Measures speed afresh because currentSpeed is only updated at the end of the step.
            // At or above maxSpeed the car coasts without burning fuel; a maxSpeed of 0 never
            // allows motor torque.
            if (Speed() < maxSpeed && fuel > 0f)
            {
                SetFrontMotor(motorPower);
                fuel -= fuelConsumption;
            }
            else SetFrontMotor(0f);
        }

        private void Brake(bool on)
        {
            // Released, the brakes keep what they had: the rear ones are written only here.
            if (!on) return;
            SetWheel(leftFrontWheelCollider, 0f, brakePower);
            SetWheel(rightFrontWheelCollider, 0f, brakePower);
            SetWheel(leftRearWheelCollider, 0f, brakePower);
            SetWheel(rightRearWheelCollider, 0f, brakePower);
        }

        private void SetFront(float motor, float brake)
        {
            SetWheel(leftFrontWheelCollider, motor, brake);
            SetWheel(rightFrontWheelCollider, motor, brake);
        }

        private void SetFrontMotor(float motor)
        {
            if (leftFrontWheelCollider.IsAlive()) leftFrontWheelCollider.MotorTorque = motor;
            if (rightFrontWheelCollider.IsAlive()) rightFrontWheelCollider.MotorTorque = motor;
        }

        private void SetFrontBrake(float brake)
        {
            if (leftFrontWheelCollider.IsAlive()) leftFrontWheelCollider.BrakeTorque = brake;
            if (rightFrontWheelCollider.IsAlive()) rightFrontWheelCollider.BrakeTorque = brake;
        }

        private static void SetWheel(WheelCollider? wheel, float motor, float brake)
        {
            // Wheels are checked at each use because foundWheels is not re-evaluated if one is
            // destroyed later.
            if (!wheel.IsAlive()) return;
            wheel.MotorTorque = motor;
            wheel.BrakeTorque = brake;
        }

        private static void CopyPose(WheelCollider? wheel, Transform? model)
        {
            if (!wheel.IsAlive() || !model.IsAlive()) return;
            wheel.GetWorldPose(out var position, out var rotation);
            model.SetPositionAndRotation(position, rotation);
        }
    }
}
