using Railhaul.Engine.Tweening;

/// <summary>
/// A sliding chain of objects: each addition tweens every member one <see cref="offset"/> further out, then places a
/// new clone at the origin of <see cref="parent"/>. Driven from scene data. Entry 0 is the oldest member.
/// </summary>
public class OrderedObjects : Component
{
    /// <summary>The members, oldest first.</summary>
    public List<GameObject> objects = new();

    /// <summary>Ease of the member-offset tweens; <see cref="Ease.Unset"/> is the default OutQuad.</summary>
    public Ease ease = Ease.Unset;

    /// <summary>Step between neighbouring members, in the parent's local space.</summary>
    public Vector3 offset;

    /// <summary>Seconds of each member-offset tween.</summary>
    public float duration = 1f;

    /// <summary>Parent under which clones are made.</summary>
    public Transform? parent;

    public int GetObjectsAmount => objects.Count;

    /// <summary>Pushes every member one step out, then spawns a clone of <paramref name="template"/> at the chain's origin.</summary>
    public void AddNewElementAtBegin(GameObject template)
    {
        OffsetAll();
        Spawn(template);
    }

    public void RemoveLastElement() => OrderedChain.RemoveEnd(objects, first: false);

    public void RemoveFirstElement() => OrderedChain.RemoveEnd(objects, first: true);

    /// <summary>A hook for scene data; does nothing.</summary>
    public void OnSpawn(GameObject template) { }

    // Tweens still running from an earlier addition are not stopped: the newest one decides where a member ends.
    private void OffsetAll()
    {
        int n = objects.Count;
        for (int i = 0; i < n; i++)
        {
            var member = objects[i];
            if (!member) continue;
            member.Transform.TweenLocalPosition(offset * (n - i), duration).SetEase(ease);
        }
    }

    private void Spawn(GameObject template)
    {
        var clone = Instantiate(template, parent ? parent : null);
        clone.Transform.LocalPosition = Vector3.Zero;
        OrderedChain.NameNewMember(clone, objects);
        objects.Add(clone);
    }
}
