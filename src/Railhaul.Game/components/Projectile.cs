/// <summary>
/// A bullet that its <see cref="Vantor_Template.Shoot"/> sends again. Out of play it waits parked far below the
/// world, still and still in the physics world (taking a body out and putting it back would build it anew each
/// time): it goes there when <see cref="lifetime"/> seconds have passed since it was fired, or when it hits
/// something (<see cref="OnHit"/>). A hit is handed to the struck object's hit points as this bullet's
/// <see cref="Core.DamageInfo"/>, and to the struck part's <see cref="OnGetDamage"/> for the handler's effects.
/// </summary>
public sealed class Projectile : Component
{
    /// <summary>Where bullets out of play wait (their layer touches nothing there).</summary>
    public static readonly Vector3 ParkPosition = new(0f, -1000f, 0f);

    public float lifetime = 1.5f;
    public Core.DamageInfo? damageInfo;
    private Rigidbody? _body;
    private float _firedAt;

    /// <summary>Fired and not yet put away.</summary>
    public bool InPlay { get; private set; }

    protected override void Awake()
    {
        if (!damageInfo) damageInfo = GetComponent<Core.DamageInfo>();
        _body = GetComponent<Rigidbody>();
    }

    /// <summary>Called by the shooter as it fires the bullet: its time starts.</summary>
    public void Launch()
    {
        InPlay = true;
        _firedAt = Time.GameTime;
    }

    protected override void Update()
    {
        if (InPlay && Time.GameTime - _firedAt >= lifetime) PutAway();
    }

    /// <summary>Bound to a contact rule: damages what was struck, then the bullet goes out of play.</summary>
    public void OnHit(GameObject struck)
    {
        if (!InPlay || !struck) return;
        var part = struck.GetComponent<OnGetDamage>();
        if (part) part!.GetDamage();
        var hp = struck.GetComponentInParent<Hp>();
        if (hp && damageInfo) hp!.GetDamage(damageInfo!);
        PutAway();
    }

    public void PutAway()
    {
        InPlay = false;
        Transform.Position = ParkPosition;
    }
}
