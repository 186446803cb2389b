/// <summary>
/// On a struck part: passes a hit up its parents to the object that handles damage. The topmost object is never
/// examined, so a handler belongs on an object below the root.
/// </summary>
public sealed class OnGetDamage : Component
{
    public OnGetDamageType onGetDamageType = OnGetDamageType.GetComponent;
    public GameTag gameTag;

    public void GetDamage()
    {
        for (var t = Transform; t.Parent; t = t.Parent!)
        {
            if (onGetDamageType == OnGetDamageType.GetComponent)
            {
                var handler = t.GameObject.GetComponent<DamageHandler>();
                if (handler.IsAlive()) { handler.GetDamage(); return; }
            }
            else if (t.GameObject.Tag == gameTag.Name())
            {
                var handler = t.GameObject.GetComponent<DamageHandler>();
                if (handler.IsAlive()) handler.GetDamage();
                return;
            }
        }
    }
}
