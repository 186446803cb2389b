/// <summary>One rule of a portal: a cart carrying <see cref="incoming"/> leaves carrying <see cref="outcoming"/>.</summary>
[Serializable]
public sealed class Recipe
{
    public ItemType incoming;
    public ItemType outcoming;

    public Recipe() { }

    public Recipe(ItemType incoming, ItemType outcoming)
    {
        this.incoming = incoming;
        this.outcoming = outcoming;
    }

    public override string ToString() => $"{incoming} -> {outcoming}";
}
