/// <summary>A blast around the object (plus <see cref="explosionOffset"/>) that pushes every rigid body it reaches.</summary>
public class AddExplosionForce : Component
{
    public float radius;
    public Vector3 explosionOffset;
    /// <summary>Kept for scene data; explosions always push with no upward lift.</summary>
    public float upwardModifier;
    public int layerMask = Railhaul.Engine.Physics.Physics.AllLayers;
    public bool toShowGizmos;

    private readonly List<Collider> _hits = new();

    /// <summary>
    /// Pushes, once per collider in the sphere and in the order found, the rigid body of the collider's object (or of
    /// its mediator's owner), after telling that body's <see cref="HandleExplosion"/>.
    /// </summary>
    public void Explode(float power)
    {
        var center = Transform.Position + explosionOffset;
        PhysicsWorld.Current.OverlapSphere(center, radius, _hits, layerMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var go = _hits[i].GameObject;
            var rb = go.GetComponent<Rigidbody>();
            if (!rb.IsAlive())
            {
                var m = go.GetComponent<Mediator>();
                if (m.IsAlive() && m.owner.IsAlive()) rb = m.owner.GetComponent<Rigidbody>();
            }
            if (!rb.IsAlive()) continue;
            var handler = rb.GameObject.GetComponent<HandleExplosion>();
            if (handler.IsAlive()) handler.OnExplode();
            if (rb) rb.AddExplosionForce(rb.Mass * power, center, radius, 0f);
        }
        _hits.Clear();
    }
}
