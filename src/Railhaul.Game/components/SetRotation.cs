/// <summary>Gives its object the world rotation of the Euler angles <see cref="eulerAngle"/> (degrees) when told.</summary>
public class SetRotation : Component
{
    public Vector3 eulerAngle;

    public void Set() => Transform.EulerAngles = eulerAngle;
}
