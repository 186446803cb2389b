/// <summary>Puts its object at <see cref="targetPosition"/> (world) when told.</summary>
public class SetPosition : Component
{
    public Vector3 targetPosition;

    public void Set() => Transform.Position = targetPosition;
}
