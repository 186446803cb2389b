/// <summary>
/// A rammer's side of a crash (a drone diving into a cart): bound to a contact rule, it hands this object's
/// <see cref="DamageDealer"/> to the hit points of what it touched, which take the damage and destroy the rammer.
/// </summary>
public sealed class RamDamage : Component
{
    /// <summary>The object carrying the dealer; this object when left empty.</summary>
    public GameObject? dealer;

    public void OnRam(GameObject struck)
    {
        if (!struck) return;
        var hp = struck.GetComponentInParent<Hp>();
        if (hp && !hp!.AlreadyDead) hp.GetDamageFromDamageDealer(dealer ? dealer! : GameObject);
    }
}
