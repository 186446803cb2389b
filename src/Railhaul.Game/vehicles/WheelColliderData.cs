/// <summary>
/// Tuning of one wheel collider as content stores it (mass, damping, suspension, forward and sideways friction).
/// Authored data only: nothing applies it to a wheel.
/// </summary>
[Serializable]
public class WheelColliderData
{
    public float mass;
    public float wheelDampingRate;
    public float suspensionDistance;
    public float forceAppPointDistance;
    public Vector3 center;
    public float spring;
    public float damper;
    public float targetPosition;

    // Forward friction.
    public float extremumSlipForward;
    public float extremumValueForward;
    // The stored key is spelt this way in existing data.
    public float asymptoreSlipForward;
    public float asymptoteValueForward;
    public float stiffnessForward;

    // Side friction.
    public float extremumSlipSide;
    public float extremumValueSide;
    public float asymptoteSlipSide;
    public float asymptoteValueSide;
    public float stiffnessSide;
}
