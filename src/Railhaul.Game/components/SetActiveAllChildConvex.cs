/// <summary>Switches the convex flag of every mesh collider on its object and active descendants.</summary>
public class SetActiveAllChildConvex : Component
{
    public MeshCollider[] meshColliders = Array.Empty<MeshCollider>();

    public void SetActiveAll(bool value)
    {
        meshColliders = GetComponentsInChildren<MeshCollider>();
        foreach (var m in meshColliders) m.Convex = value;
    }

    public void SetInactive() => SetActiveAll(false);
}
