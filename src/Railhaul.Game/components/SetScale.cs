/// <summary>Sets its object's local scale.</summary>
public class SetScale : Component
{
    public void Set(Vector3 value) => Transform.LocalScale = value;
}
