/// <summary>
/// A bullet that its <see cref="Vantor_Template.Shoot"/> sends again: it puts itself away (inactive) when
/// <see cref="lifetime"/> seconds have passed since it was fired, or when it hits something (<see cref="OnHit"/>).
/// A hit is handed to the struck object's hit points as this bullet's <see cref="Core.DamageInfo"/>, and to the
/// struck part's <see cref="OnGetDamage"/> for the handler's effects.
/// </summary>
public sealed class Projectile : Component
{
    public float lifetime = 1.5f;
    public Core.DamageInfo? damageInfo;
    private float _firedAt;

    protected override void Awake()
    {
        if (!damageInfo) damageInfo = GetComponent<Core.DamageInfo>();
    }

    protected override void OnEnable() => _firedAt = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime - _firedAt >= lifetime) PutAway();
    }

    /// <summary>Bound to a contact rule: damages what was struck, then the bullet goes out of play.</summary>
    public void OnHit(GameObject struck)
    {
        if (!GameObject.ActiveSelf || !struck) return;
        var part = struck.GetComponent<OnGetDamage>();
        if (part) part!.GetDamage();
        var hp = struck.GetComponentInParent<Hp>();
        if (hp && damageInfo) hp!.GetDamage(damageInfo!);
        PutAway();
    }

    public void PutAway() => GameObject.SetActive(false);
}
