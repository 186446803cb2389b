/// <summary>Raises <see cref="onExplosion"/> when an explosion pushes this object's rigid body.</summary>
public class HandleExplosion : Component
{
    public InspectorEvent onExplosion = new();

    public void OnExplode() => onExplosion.Invoke();
}
