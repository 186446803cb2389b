/// <summary>
/// A rival's train: the cargo its carts carry (one entry per cart), shown by the models of <see cref="models"/>
/// before the first frame (under a cart's child "Cargo holder" when it has one), and the value it finishes with.
/// </summary>
public sealed class RivalTrain : Component
{
    public const string CargoHolderName = "Cargo holder";

    public Transform[] carts = Array.Empty<Transform>();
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
        int n = Math.Min(carts.Length, cargo.Length);
        for (int i = 0; i < n; i++)
        {
            if (!carts[i]) continue;
            var model = ModelOf(cargo[i]);
            if (!model) continue;
            var holder = carts[i].Find(CargoHolderName);
            Instantiate(model!, holder ? holder! : carts[i], worldPositionStays: false);
        }
    }

    private GameObject? ModelOf(ItemType kind)
    {
        foreach (var pair in models)
            if (pair is not null && pair.itemType == kind) return pair.prefab;
        return null;
    }
}
