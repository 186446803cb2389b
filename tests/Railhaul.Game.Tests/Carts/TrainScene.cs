using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Carts;

/// <summary>
/// A vehicle with its train owner, hitch point and chain, and carts built the way the cart prefab is: rigid
/// body, collider, follower, cart and a cargo holder with its ore model. Records every event the carts and the
/// train raise, in order, as text ("connect cart 2", "cost 30", ...).
/// </summary>
internal sealed class TrainScene
{
    public readonly GameObject Vehicle;
    public readonly Player Player;
    public readonly Vantor_Template.OrderedObjects Chain;
    public readonly Transform Hitch;
    public readonly GameObject OreModel;
    public readonly List<string> Events = new();
    public readonly List<int> Costs = new();

    public TrainScene()
    {
        Vehicle = new GameObject("vehicle") { Tag = "Player" };
        Hitch = new GameObject("hitch").Transform;
        Hitch.SetParent(Vehicle.Transform, false);
        Hitch.LocalPosition = new Vector3(0f, 0f, -1.5f);
        var chain = new GameObject("train");
        Chain = chain.AddComponent<Vantor_Template.OrderedObjects>();
        Player = Vehicle.AddComponent<Player>();
        Player.carts = Chain;
        Player.cartStartPoint = Hitch;
        Player.onChangeAllCargoCost.AddListener(c => { Costs.Add(c); Events.Add($"cost {c}"); });

        OreModel = Template("ore model");
    }

    private static readonly World s_templates = new();

    /// <summary>
    /// An object to clone from, kept, as prefab templates are, in a world that never runs: its components wake
    /// but never update, and searches of the test's world do not see it.
    /// </summary>
    public static GameObject Template(string name, Action<GameObject>? build = null)
    {
        var current = World.Current;
        s_templates.MakeCurrent();
        try
        {
            var t = new GameObject(name);
            build?.Invoke(t);
            return t;
        }
        finally
        {
            current.MakeCurrent();
        }
    }

    public Cart MakeCart(string name, Vector3 position, ItemType cargo = ItemType.Empty, bool gravity = false)
    {
        var go = new GameObject(name) { Tag = "Cart" };
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1.4f);
        var inertia = go.AddComponent<Inertia>();
        inertia.offsetToTied = new Vector3(0f, 0f, -2f);
        var holder = new GameObject("cargo holder");
        holder.Transform.SetParent(go.Transform, false);
        var cargoComponent = holder.AddComponent<Cargo>();
        var cart = go.AddComponent<Cart>();
        cart.cargo = cargoComponent;
        cart.orePrefab = OreModel;
        cargoComponent.cart = cart;
        if (cargo != ItemType.Empty)
        {
            cargoComponent.spawnedCargo = new GameObject($"{cargo} model");
            cargoComponent.spawnedCargo.Transform.SetParent(holder.Transform, false);
            cargoComponent.itemType = cargo;
        }
        cart.onConnect.AddListener(() => Events.Add($"connect {name}"));
        cart.onDisconnect.AddListener(() => Events.Add($"disconnect {name}"));
        cart.onKill.AddListener(() => Events.Add($"kill {name}"));
        return cart;
    }

    /// <summary>Carts coupled one after another by the vehicle, standing behind it.</summary>
    public Cart[] Couple(params ItemType[] cargo)
    {
        var carts = new Cart[cargo.Length];
        for (int i = 0; i < cargo.Length; i++)
        {
            carts[i] = MakeCart($"cart {i + 1}", new Vector3(0f, 0f, -3.5f - 2f * i), cargo[i]);
            Player.AddCartFromPlayer(carts[i].GameObject);
        }
        Events.Clear();
        Costs.Clear();
        return carts;
    }

    public List<GameObject> Train => Chain.objects;
}
