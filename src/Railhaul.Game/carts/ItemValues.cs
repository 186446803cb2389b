/// <summary>
/// Money one cart is worth for the cargo it carries; the train's total and the finish payout add these up.
/// Pickaxes are worth nothing on purpose: they are a trap recipe, not a step between armour and sword.
/// </summary>
public static class ItemValues
{
    // Indexed by item type minus one (types 1..13).
    private static readonly int[] s_values = { 10, 20, 50, 100, 0, 0, 0, 28, 70, 140, 32, 80, 160 };

    /// <summary>Value of one cart carrying <paramref name="itemType"/>; <see cref="ItemType.Empty"/> and unknown numbers are worth 0.</summary>
    public static int ValueOf(ItemType itemType)
    {
        int index = (int)itemType - 1;
        return (uint)index < (uint)s_values.Length ? s_values[index] : 0;
    }
}
