/// <summary>Makes every collider on its object and active descendants solid.</summary>
public class SetAllChildCollidersNonTrigger : Component
{
    public void MakeNonTrigger()
    {
        foreach (var c in GetComponentsInChildren<Collider>()) c.IsTrigger = false;
    }
}
