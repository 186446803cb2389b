using Event_System;
using Vantor_Template;

/// <summary>
/// The player's money for the whole process (also while no holder exists), announced by the holder in the loaded
/// scenes on every change and stored under the preference key "Money". A holder that starts reloads it from the store.
/// </summary>
public class MoneyHelper : Component
{
    public static int money;
    public IntEvent onChangeMoney = new();
    private static MoneyHelper? _instance;
    // The world the stored holder was found in: a holder of an earlier world (a finished test) does not count.
    private static World? _instanceWorld;

    /// <summary>The holder in the loaded scenes (looked up again when the stored one is gone), or null.</summary>
    public static MoneyHelper? Instance
    {
        get
        {
            if (!_instance || !ReferenceEquals(_instanceWorld, World.Current))
            {
                _instance = FindFirstObjectOfType<MoneyHelper>();
                _instanceWorld = World.Current;
            }
            return _instance ? _instance : null;
        }
    }

    /// <summary>
    /// Raised after every set of <see cref="Money"/>, from wherever it came: components that show the money without
    /// being the holder (the garage) follow the one amount through it.
    /// </summary>
    public static event Action<int>? MoneyChanged;

    public static int Money
    {
        get => money;
        set
        {
            money = value;
            // Without a holder in the loaded scenes nothing is announced, but the amount is still kept and stored.
            var holder = Instance;
            if (holder != null) holder.onChangeMoney.Invoke(value);
            Prefs.SetInt(PlayerPrefsConstants.Money.Key(), value);
            MoneyChanged?.Invoke(value);
        }
    }

    protected override void Start() => Money = StoredMoney();

    /// <summary>The stored money; a negative amount (a hand edit, a wrap of an older build) reads as none.</summary>
    public static int StoredMoney() => Math.Max(0, Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0));

    /// <summary><paramref name="money"/> plus <paramref name="amount"/>, held at the limits of an int instead of wrapping round.</summary>
    public static int Add(int money, int amount) => (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);
}
