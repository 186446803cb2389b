/// <summary>Where the hits of an object's parts arrive: raises <see cref="onGetDamage"/>.</summary>
public sealed class DamageHandler : Component
{
    public InspectorEvent onGetDamage = new();

    public void GetDamage() => onGetDamage.Invoke();
}
