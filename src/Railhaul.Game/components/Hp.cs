using Event_System;

/// <summary>
/// Hit points: every change is reported (absolute and as a fraction of <see cref="maxHp"/>), and reaching 0 is
/// reported once. A hit from a <see cref="Core.DamageInfo"/> remembers who made it (<see cref="LastDamageMaker"/>),
/// so whoever hears of a death can credit the kill.
/// </summary>
public sealed class Hp : Component
{
    public delegate void OnChangeHpDelegate(float currentHp);

    public float currentHp;
    public float startHp = 100f;
    public float maxHp = 100f;
    public InspectorEvent onDie = new();
    public GameObjectEvent onDieGameObject = new();
    public FloatEvent onChangeHp = new();
    public FloatEvent onChangeHpRelative = new();
    public OnChangeHpDelegate? onChangeHpDelegate;
    [Saved] private bool alreadyDead;

    public bool AlreadyDead => alreadyDead;

    /// <summary>The maker of the last hit that came as a damage record; none until one does.</summary>
    public GameObject? LastDamageMaker { get; private set; }

    public float CurrentHp
    {
        get => currentHp;
        set
        {
            currentHp = value <= 0f ? 0f : value;
            if (currentHp == 0f && !alreadyDead)
            {
                alreadyDead = true;
                onDie.Invoke();
                onDieGameObject.Invoke(GameObject);
            }
            onChangeHp.Invoke(currentHp);
            onChangeHpDelegate?.Invoke(currentHp);
            onChangeHpRelative.Invoke(currentHp / maxHp);
        }
    }

    protected override void Start() => CurrentHp = startHp;

    public void GetDamage(float damage) => CurrentHp = currentHp - damage;

    /// <summary>Takes the record's damage and remembers its maker.</summary>
    public void GetDamage(Core.DamageInfo info)
    {
        if (!info) return;
        LastDamageMaker = info.damageMaker;
        CurrentHp = currentHp - info.damage;
    }

    /// <summary>Takes the damage of the dealer on <paramref name="damageDealerOwner"/> and destroys it; anything else changes nothing.</summary>
    public void GetDamageFromDamageDealer(GameObject damageDealerOwner)
    {
        if (!damageDealerOwner) return;
        var dealer = damageDealerOwner.GetComponent<DamageDealer>();
        if (!dealer.IsAlive()) return;
        CurrentHp = currentHp - dealer.Damage;
        Destroy(damageDealerOwner);
    }
}
