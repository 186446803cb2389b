/// <summary>Every physics step, pushes every rigid body whose collider is inside this object's trigger by <see cref="speed"/> (a force, world axes).</summary>
public class AreaEffector3D : DisableableBehaviour, ITriggerStayHandler
{
    public Vector3 speed;

    public void OnTriggerStay(Collider other)
    {
        if (!isActive) return;
        var rb = other.AttachedRigidbody;
        if (rb.IsAlive()) rb.AddForce(speed);
    }
}
