/// <summary>
/// What a hit costs a cart: bind its <see cref="Hp.onChangeHp"/> to <see cref="OnHpChanged"/>. A hit that leaves
/// hit points costs the cart its cargo; the last one knocks it off the train.
/// </summary>
public sealed class CartDamage : Component
{
    public Cart? cart;
    private float _lastHp = float.NaN;

    protected override void Awake()
    {
        if (!cart.IsAlive()) cart = GetComponent<Cart>();
    }

    public void OnHpChanged(float hp)
    {
        bool hit = !float.IsNaN(_lastHp) && hp < _lastHp;
        _lastHp = hp;
        if (!hit || !cart.IsAlive()) return;
        if (hp > 0f) LoseCargo();
        else if (cart.isConnected) cart.Disconnect();
    }

    public void LoseCargo()
    {
        var cargo = cart.IsAlive() ? cart.cargo : null;
        if (!cargo.IsAlive() || cargo.itemType == ItemType.Empty) return;
        if (cargo.spawnedCargo) Destroy(cargo.spawnedCargo);
        cargo.spawnedCargo = null;
        cargo.SetCargo(null, ItemType.Empty);
    }
}
