/// <summary>
/// A rival's train: the cargo its carts carry (one entry per cart holder), shown by the models of
/// <see cref="models"/> before the first frame, and the value it finishes with.
/// </summary>
public sealed class RivalTrain : Component
{
    public Transform[] cartHolders = Array.Empty<Transform>();
    public ItemType[] cargo = Array.Empty<ItemType>();
    public List<ItemTypePrefabPair> models = new();

    /// <summary>What the rival's train is worth: the value of every cart's cargo.</summary>
    public int TrainValue
    {
        get
        {
            int sum = 0;
            foreach (var kind in cargo) sum += ItemValues.ValueOf(kind);
            return sum;
        }
    }

    protected override void Start()
    {
        int n = Math.Min(cartHolders.Length, cargo.Length);
        for (int i = 0; i < n; i++)
        {
            if (!cartHolders[i]) continue;
            var model = ModelOf(cargo[i]);
            if (model) Instantiate(model!, cartHolders[i], worldPositionStays: false);
        }
    }

    private GameObject? ModelOf(ItemType kind)
    {
        foreach (var pair in models)
            if (pair is not null && pair.itemType == kind) return pair.prefab;
        return null;
    }
}
