/// <summary>
/// An object listener that answers only objects that are its own scene object or lie below it, and only while its
/// own object has a parent (a topmost object answers nothing).
/// </summary>
public class TargetGameEventListener : GameObjectGameEventListener
{
    public override void OnEventRaised(GameObject value)
    {
        if (!value) return;
        // The chain from the raised object up to, but not including, the topmost object of its hierarchy.
        for (var t = value.Transform; t.Parent; t = t.Parent!)
        {
            if (ReferenceEquals(t.GameObject, GameObject))
            {
                Response.Invoke(value);
                return;
            }
        }
    }
}
