using Railhaul.Engine.Data;
using Event_System;

/// <summary>
/// The upgrade shop: buys the next level of an upgrade from the "Upgrade Datas" pool, and takes coins into that pool.
/// A purchase pays its price out of the pool and says how it went (<see cref="onSuccessfulBuy"/>,
/// <see cref="onFailBuy"/>). The pool and the levels are kept in the preference store, so what a player bought
/// is still there after a restart; a store without them starts from the authored values. Purchases are stored at
/// once; coins earned during a run are stored by <see cref="Save"/> (bound to the end of the run), so picking one up
/// writes no file in the middle of play.
/// </summary>
public class UpgradeManager : Component
{
    /// <summary>Preference key of the pool.</summary>
    public const string MoneyKey = "UpgradeMoney";
    /// <summary>Preference key prefix of an upgrade's level; the upgrade's id follows.</summary>
    public const string LevelKeyPrefix = "UpgradeLevel";

    private UpgradeDatas? _upgradeDatas;
    private bool _unsaved;
    public InspectorEvent onFailBuy = new();
    public InspectorEvent onSuccessfulBuy = new();
    /// <summary>Raised with the pool after every change (and once the stored values are read).</summary>
    public FloatEvent onChangeMoney = new();

    /// <summary>Raised after any change of a pool or a level, by whichever shop made it (the vehicle follows it).</summary>
    public static event Action? Changed
    {
        add => ListenersHere.changed += value;
        remove => ListenersHere.changed -= value;
    }

    // Kept per world: a shop in one world must not move the vehicles of another running beside it.
    private sealed class Listeners { public Action? changed; }

    private static Listeners ListenersHere => World.Current.GetOrAddService(static _ => new Listeners());

    /// <summary>The loaded table, or null when there is none.</summary>
    public UpgradeDatas? Datas => _upgradeDatas ? _upgradeDatas : null;

    protected override void Awake()
    {
        _upgradeDatas = Resources.Load<UpgradeDatas>(Constants.UPGRADE_DATAS);
        if (!_upgradeDatas.IsAlive()) return;
        Restore(_upgradeDatas!);
    }

    protected override void Start()
    {
        if (_upgradeDatas.IsAlive()) onChangeMoney.Invoke(_upgradeDatas.money);
    }

    /// <summary>The id of the upgrade (a button passes it as a float, truncated toward zero).</summary>
    public void OnTryToBuyUpgrade(float upgradeId)
    {
        if (!_upgradeDatas.IsAlive()) return;
        var entry = _upgradeDatas.Entry((int)upgradeId);
        if (entry == null) return;
        float price = entry.Price;
        if (_upgradeDatas.money >= price)
        {
            entry.currentLevel++;
            _upgradeDatas.money -= price;
            Store(_upgradeDatas);
            onSuccessfulBuy.Invoke();
        }
        else onFailBuy.Invoke();
    }

    public void EarnMoney(float value)
    {
        if (!_upgradeDatas.IsAlive()) return;
        _upgradeDatas.money += value;
        _unsaved = true;
        onChangeMoney.Invoke(_upgradeDatas.money);
        ListenersHere.changed?.Invoke();
    }

    /// <summary>Stores the pool and the levels if coins came in since they were last stored.</summary>
    public void Save()
    {
        if (_upgradeDatas.IsAlive() && _unsaved) Store(_upgradeDatas!);
    }

    protected override void OnDestroy() => Save();

    public void SpendMoney(float value)
    {
        if (!_upgradeDatas.IsAlive()) return;
        _upgradeDatas.money -= value;
        Store(_upgradeDatas);
    }

    private void Store(UpgradeDatas datas)
    {
        _unsaved = false;
        Prefs.SetFloat(MoneyKey, datas.money);
        for (int i = 0; i < datas.data.Length; i++) Prefs.SetInt(LevelKeyPrefix + i, datas.data[i].currentLevel);
        onChangeMoney.Invoke(datas.money);
        ListenersHere.changed?.Invoke();
    }

    private static void Restore(UpgradeDatas datas)
    {
        if (Prefs.HasKey(MoneyKey))
        {
            float stored = Prefs.GetFloat(MoneyKey, datas.money);
            if (float.IsFinite(stored)) datas.money = stored;
        }
        // A hand-edited store could hold a negative level: that would make an upgrade cheaper than new.
        for (int i = 0; i < datas.data.Length; i++)
            if (Prefs.HasKey(LevelKeyPrefix + i))
                datas.data[i].currentLevel = Math.Max(0, Prefs.GetInt(LevelKeyPrefix + i, datas.data[i].currentLevel));
        ListenersHere.changed?.Invoke();
    }
}
