using Event_System;
using Vantor_Template;

/// <summary>
/// The player's money in the world running on this thread (also while no holder exists), announced by the holder in
/// the loaded scenes on every change and stored under the preference key "Money". A holder that starts reloads it
/// from the store. Each world keeps its own amount (<see cref="Of"/>), so worlds side by side do not share it.
/// </summary>
public class MoneyHelper : Component
{
    /// <summary>What one world keeps of the money: the amount, the holder found last and the change listeners.</summary>
    public sealed class Purse
    {
        public int money;
        internal MoneyHelper? holder;
        internal Action<int>? changed;
    }

    public IntEvent onChangeMoney = new();

    /// <summary>The money of <paramref name="world"/>, made (at 0) on first use.</summary>
    public static Purse Of(World world) => world.GetOrAddService(static _ => new Purse());

    private static Purse Current => Of(World.Current);

    /// <summary>The amount without the announcing and storing that <see cref="Money"/> does.</summary>
    public static int money { get => Current.money; set => Current.money = value; }

    /// <summary>The holder in the loaded scenes (looked up again when the stored one is gone), or null.</summary>
    public static MoneyHelper? Instance
    {
        get
        {
            var purse = Current;
            if (!purse.holder) purse.holder = FindFirstObjectOfType<MoneyHelper>();
            return purse.holder ? purse.holder : null;
        }
    }

    /// <summary>
    /// Raised after every set of <see cref="Money"/>, from wherever it came: components that show the money without
    /// being the holder (the garage) follow the one amount through it.
    /// </summary>
    public static event Action<int>? MoneyChanged
    {
        add => Current.changed += value;
        remove => Current.changed -= value;
    }

    public static int Money
    {
        get => Current.money;
        set
        {
            var purse = Current;
            purse.money = value;
            // Without a holder in the loaded scenes nothing is announced, but the amount is still kept and stored.
            var holder = Instance;
            if (holder != null) holder.onChangeMoney.Invoke(value);
            Prefs.SetInt(PlayerPrefsConstants.Money.Key(), value);
            purse.changed?.Invoke(value);
        }
    }

    protected override void Start() => Money = StoredMoney();

    /// <summary>The stored money; a negative amount (a hand edit, a wrap of an older build) reads as none.</summary>
    public static int StoredMoney() => Math.Max(0, Prefs.GetInt(PlayerPrefsConstants.Money.Key(), 0));

    /// <summary><paramref name="money"/> plus <paramref name="amount"/>, held at the limits of an int instead of wrapping round.</summary>
    public static int Add(int money, int amount) => (int)Math.Clamp((long)money + amount, int.MinValue, int.MaxValue);
}
