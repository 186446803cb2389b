using Event_System;

/// <summary>
/// Turns what happens to a cart into feedback events for scene data (pops, bumps, particles, sounds) with the real
/// change of the cart's value. Coupling is reported from the cart's own connect event. For ore, portals and
/// pistons the contact rule that does the work calls <see cref="Mark"/> just before it and a report just after,
/// so only what really changed is reported: ore that the cart did not take, a portal without a recipe for the
/// cargo, or a piston that hits a cart already off the train raise nothing (the piston still makes its hit).
/// </summary>
public sealed class CartFeedback : Component
{
    /// <summary>The cart watched; the one on this object when empty.</summary>
    public Cart? cart;
    /// <summary>The cart joined a train; the argument is what it brought into it (its value).</summary>
    public IntEvent onCoupled = new();
    /// <summary>Ore landed in the cart; the argument is the change of its value.</summary>
    public IntEvent onOreLanded = new();
    /// <summary>A portal changed the cargo; the argument is the change of the cart's value (negative for a loss).</summary>
    public IntEvent onCargoChanged = new();
    /// <summary>A piston hit the cart.</summary>
    public InspectorEvent onPistonHit = new();
    /// <summary>A piston's hit knocked the cart off its train.</summary>
    public InspectorEvent onKnockedOff = new();

    private bool _marked;
    private bool _markedConnected;
    private int _markedValue;
    private ItemType _markedKind;
    private GameObject? _markedModel;

    protected override void Awake()
    {
        if (!cart.IsAlive()) cart = GetComponent<Cart>();
    }

    /// <summary>Hang on the cart's connect event.</summary>
    public void OnCoupled()
    {
        if (cart.IsAlive()) onCoupled.Invoke(cart.GetCost());
    }

    /// <summary>Remembers the cart as it is, for the report that follows.</summary>
    public void Mark()
    {
        if (!cart.IsAlive()) return;
        _marked = true;
        _markedConnected = cart.isConnected;
        _markedValue = cart.GetCost();
        var cargo = cart.cargo;
        _markedKind = cargo.IsAlive() ? cargo.itemType : ItemType.Empty;
        _markedModel = cargo.IsAlive() ? cargo.spawnedCargo : null;
    }

    /// <summary>After a loader's piece reached the cart: <see cref="onOreLanded"/> if the cart took it.</summary>
    public void ReportOre()
    {
        if (CargoChanged(out int change)) onOreLanded.Invoke(change);
    }

    /// <summary>After the cart went through a portal: <see cref="onCargoChanged"/> if the portal changed the cargo.</summary>
    public void ReportCargoChange() => TryReportCargoChange(out _);

    /// <summary>Like <see cref="ReportCargoChange"/>; tells whether the cargo changed, and by how much in value.</summary>
    public bool TryReportCargoChange(out int change)
    {
        if (!CargoChanged(out change)) return false;
        onCargoChanged.Invoke(change);
        return true;
    }

    /// <summary>After a piston's hit: <see cref="onPistonHit"/>, then <see cref="onKnockedOff"/> if the cart was in a train and is not now.</summary>
    public void ReportPistonHit()
    {
        bool wasConnected = _marked && _markedConnected;
        _marked = false;
        onPistonHit.Invoke();
        if (wasConnected && cart.IsAlive() && !cart.isConnected) onKnockedOff.Invoke();
    }

    private bool CargoChanged(out int change)
    {
        change = 0;
        if (!_marked || !cart.IsAlive()) return false;
        _marked = false;
        var cargo = cart.cargo;
        var kind = cargo.IsAlive() ? cargo.itemType : ItemType.Empty;
        var model = cargo.IsAlive() ? cargo.spawnedCargo : null;
        // By reference: the model replaced is destroyed and compares equal to null, like an empty cart's.
        if (kind == _markedKind && ReferenceEquals(model, _markedModel)) return false;
        change = cart.GetCost() - _markedValue;
        return true;
    }
}
