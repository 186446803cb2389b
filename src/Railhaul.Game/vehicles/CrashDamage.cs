/// <summary>
/// The wear a vehicle part takes from crashes: damage (from a hazard's crash, through its
/// <see cref="Vantor_Template.DestructiveCollider"/>) is taken off
/// <see cref="health"/> and what is left is reported as a fraction of <see cref="maxHealth"/>, which is what
/// <see cref="DestroyablePart"/> maps to its stages. Nothing of it is stored: a new level's vehicle is whole again. Switched off, it takes no more damage.
/// </summary>
public class CrashDamage : Component
{
    public float maxHealth = 100f;
    public float health = 100f;
    public Event_System.FloatEvent onChangeHealthRelative = new();

    public void TakeDamage(float damage)
    {
        if (!Enabled) return;
        if (!(damage > 0f)) return;
        health = MathF.Max(0f, health - damage);
        onChangeHealthRelative.Invoke(maxHealth > 0f ? health / maxHealth : 0f);
    }
}
