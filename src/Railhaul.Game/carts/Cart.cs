using Event_System;
using Railhaul.Engine.Physics;
using Vantor_Template;

/// <summary>
/// One mine cart: whether it is coupled, the train it belongs to, its cargo and the events scene data hangs
/// sound and effects on. Contact rules call its operations; the player's train calls the coupling ones.
/// </summary>
public sealed class Cart : Component
{
    [Saved] private Inertia? _inertia;
    private Player? _player;

    public bool isConnected;
    public bool isAllowedConnecting = true;
    /// <summary>Seconds after decoupling before the cart may couple again, so a knocked-off cart is not caught at once.</summary>
    public float delayBeforeConnecting = 1f;
    public Cargo? cargo;
    /// <summary>The model a loader's ore becomes inside this cart.</summary>
    public GameObject? orePrefab;
    public InspectorEvent onConnect = new();
    public InspectorEvent onDisconnect = new();

    private Rigidbody? _rigidbody;
    private Collider? _collider;

    public InspectorEvent onKill = new();

    /// <summary>The cart's follower, looked up on the cart's object the first time it is needed.</summary>
    public Inertia? Inertia
    {
        get
        {
            if (!_inertia) _inertia = GetComponent<Inertia>();
            return _inertia;
        }
        set => _inertia = value;
    }

    /// <summary>The train this cart is coupled to; none while free.</summary>
    public Player? Player
    {
        get => _player;
        set => _player = value;
    }

    protected override void Awake()
    {
        _rigidbody = GetComponentInChildren<Rigidbody>();
        _collider = GetComponentInChildren<Collider>();
    }

    /// <summary>Ties the cart to <paramref name="value"/> and couples it, unless it is cooling down. Called by the train.</summary>
    public void AddTiedTarget(Transform value)
    {
        if (!isAllowedConnecting) return;
        var inertia = Inertia;
        if (!inertia.IsAlive()) throw new InvalidOperationException($"Cart '{Name}' has no Inertia component: a cart must carry one to follow the train");
        inertia.tiedTo = value;
        isConnected = true;
        onConnect.Invoke();
    }

    /// <summary>This cart touched <paramref name="go"/>; a coupled cart recruits it to the tail of its train. Called from contact rules.</summary>
    public void OnTouchCart(GameObject go)
    {
        if (_player.IsAlive()) _player.AddCart(go, this);
    }

    /// <summary>Whether the cart is moved only by code. Called by the finish.</summary>
    public void SetKinematic(bool value)
    {
        if (_rigidbody.IsAlive()) _rigidbody.IsKinematic = value;
    }

    /// <summary>Switches the cart's collider. Called by the finish.</summary>
    public void SetActiveCollider(bool value)
    {
        if (_collider.IsAlive()) _collider.Enabled = value;
    }

    /// <summary>
    /// Decouples this cart and every cart behind it (the train ends just before it), stops its chase and
    /// refuses coupling for <see cref="delayBeforeConnecting"/> seconds. Does nothing on a free cart.
    /// </summary>
    public void Disconnect()
    {
        if (!isConnected) return;
        var player = _player;
        if (player.IsAlive()) player.OnDisconnectCart(this);
        _player = null;
        var inertia = Inertia;
        if (inertia.IsAlive()) inertia.tiedTo = null;
        isConnected = false;
        isAllowedConnecting = false;
        if (inertia.IsAlive()) inertia.StopAnimation();
        Invoke(nameof(AllowConnecting), delayBeforeConnecting);
        onDisconnect.Invoke();
    }

    private void AllowConnecting() => isAllowedConnecting = true;

    /// <summary>Takes the cart out of the game: <see cref="onKill"/>, decoupling, destruction at the end of the frame.</summary>
    public void Kill()
    {
        onKill.Invoke();
        Disconnect();
        Destroy(GameObject);
    }

    /// <summary>
    /// A loader's piece <paramref name="go"/> reached the cart: an empty cart (one that shows no cargo model)
    /// takes ore and the piece disappears; a filled cart leaves the piece alone. Called from contact rules.
    /// </summary>
    public void AddOre(GameObject go)
    {
        if (!cargo.IsAlive()) return;
        if (cargo.spawnedCargo) return;
        cargo.SetCargo(orePrefab, ItemType.Ore);
        if (go) Destroy(go);
    }

    /// <summary>Money the cart's cargo is worth.</summary>
    public int GetCost() => cargo.IsAlive() ? ItemValues.ValueOf(cargo.itemType) : 0;

    /// <summary>The cargo changed: the train publishes its total again. Called by the cargo.</summary>
    public void RefreshItem()
    {
        if (_player.IsAlive()) _player.RefreshAllCargoCost();
    }
}
