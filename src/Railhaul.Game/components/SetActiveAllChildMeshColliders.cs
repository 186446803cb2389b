/// <summary>Enables or disables every mesh collider on its object and active descendants.</summary>
public class SetActiveAllChildMeshColliders : Component
{
    public MeshCollider[] meshColliders = Array.Empty<MeshCollider>();

    public void SetActiveAll(bool value)
    {
        meshColliders = GetComponentsInChildren<MeshCollider>();
        foreach (var m in meshColliders) m.Enabled = value;
    }

    public void SetInactive() => SetActiveAll(false);
}
