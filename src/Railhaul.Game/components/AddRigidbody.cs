/// <summary>Puts its object under the physics when called.</summary>
public class AddRigidbody : Component
{
    public void CreateRigidbody() => GameObject.AddComponent<Rigidbody>();
}
