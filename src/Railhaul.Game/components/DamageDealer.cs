/// <summary>The damage an object does when it rams something with hit points (<see cref="Hp.GetDamageFromDamageDealer"/>).</summary>
public sealed class DamageDealer : Component
{
    [Saved] private float damage = 1f;

    public float Damage => damage;
}
