namespace Core
{
    /// <summary>A hit: who made it and how much damage it does (see <see cref="Hp.GetDamage(DamageInfo)"/>).</summary>
    public sealed class DamageInfo : Component
    {
        public GameObject? damageMaker;
        public float damage;
    }
}
