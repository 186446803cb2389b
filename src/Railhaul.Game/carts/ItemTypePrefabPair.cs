/// <summary>The cargo model a portal shows for one kind it can produce.</summary>
[Serializable]
public sealed class ItemTypePrefabPair
{
    public ItemType itemType;
    public GameObject? prefab;

    public ItemTypePrefabPair() { }

    public ItemTypePrefabPair(ItemType itemType, GameObject? prefab)
    {
        this.itemType = itemType;
        this.prefab = prefab;
    }
}
