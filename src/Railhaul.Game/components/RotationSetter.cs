/// <summary>Sets its object's world rotation from Euler angles (degrees).</summary>
public class RotationSetter : Component
{
    public void SetRotation(Vector3 rotation) => Transform.EulerAngles = rotation;
}
