using System.Numerics;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Storage;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped cart, portal, piston and screen-feedback prefabs, wired as the game wires them, driven through real
/// physics contacts: what a player sees and hears when a portal changes a cart's cargo, when a piston hits a cart,
/// and that coupling after coupling reuses the same few pop objects.
/// </summary>
public sealed class CartFeedbackContentTests : IDisposable
{
    private readonly ContentLibrary _library;
    private readonly EngineHost _host;
    private readonly SoundLog _sounds = new();

    public CartFeedbackContentTests()
    {
        ContentTypes.Register(typeof(LevelManager).Assembly);
        _library = ContentLibrary.Open(GameSession.DefaultContentDirectory);
        _host = new EngineHost(new World(PreferenceStore.InMemory()) { RethrowExceptions = true, PersistentDataPath = Path.GetTempPath() });
        _host.World.MakeCurrent();
        _library.Install(_host.World);
        _host.World.SetService<IAudioPlayer>(_sounds);
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n) => _host.RunFrames(n, 1f / 60f);

    private GameObject Place(string prefab, Vector3 position) => EngineObject.Instantiate(_library.LoadPrefab(prefab), position, Quaternion.Identity);

    private AudioClip Clip(string path) => Resources.Load<AudioClip>(path) ?? throw new InvalidOperationException($"no clip {path}");

    /// <summary>A cart that stays where it is put (a coupled cart is kinematic too), carrying <paramref name="kind"/>.</summary>
    private Cart PlaceCart(Vector3 position, ItemType kind)
    {
        var cart = Place("prefabs/Cart", position).GetComponent<Cart>()!;
        cart.SetKinematic(true);
        if (kind != ItemType.Empty) cart.cargo!.SetCargo(_library.LoadPrefab("prefabs/Cargo/" + kind), kind);
        return cart;
    }

    /// <summary>A vehicle's train owner whose hitch makes the first cart chase the point <paramref name="cartAt"/>.</summary>
    private static Player Train(Vector3 cartAt)
    {
        var vehicle = new GameObject("vehicle") { Tag = "Player" };
        var player = vehicle.AddComponent<Player>();
        player.carts = vehicle.AddComponent<Vantor_Template.OrderedObjects>();
        var hitch = new GameObject("hitch");
        // The cart prefab's follower keeps 2.25 m behind what it chases.
        hitch.Transform.Position = cartAt + new Vector3(0f, 0f, 2.25f);
        player.cartStartPoint = hitch.Transform;
        return player;
    }

    private static List<string> PopTexts(Cart cart) => cart.GetComponent<ValuePopSpawner>()!.Pops.Select(p => p.Text).ToList();

    [Theory]
    [InlineData("Smelter", ItemType.Ore, "+10")]
    [InlineData("Upgrader", ItemType.Iron, "+30")]
    [InlineData("Upgrader", ItemType.Gold, "+50")]
    [InlineData("Sword Anvil", ItemType.Gold, "+30")]
    [InlineData("Armor Anvil", ItemType.Diamond, "+40")]
    [InlineData("Pickaxe Anvil", ItemType.Gold, "-50")]   // a pickaxe is worth nothing: the pop says what was lost
    [InlineData("Upgrader", ItemType.Ore, null)]          // no recipe for ore: nothing changed, nothing shows
    [InlineData("Smelter", ItemType.Empty, null)]
    public void A_cart_through_a_portal_pops_the_change_of_its_value_bumps_sparkles_and_sounds(string portal, ItemType kind, string? pop)
    {
        var gate = Place("prefabs/Portals/" + portal, new Vector3(0f, 0f, 10f));
        var burst = gate.Transform.Find("Burst")!.GetComponent<ParticleSystem>()!;
        var cart = PlaceCart(new Vector3(0f, 0f, 5f), kind);
        var bump = cart.Transform.Find("Model")!.GetComponent<ScalePunch>()!;
        Frames(2);
        int valueBefore = cart.GetCost();

        bool bumped = false, sparkled = false;
        for (int i = 0; i < 50; i++)
        {
            cart.Transform.Position += new Vector3(0f, 0f, 0.2f);
            Frames(1);
            bumped |= bump.IsPunching;
            sparkled |= burst.ParticleCount > 0;
        }

        bool changes = pop is not null;
        Assert.True(cart.Transform.Position.Z > 14f, "the cart did not get through the gate");
        Assert.Equal(changes, cart.cargo!.itemType != kind);
        Assert.Equal(changes ? new List<string> { pop! } : new List<string>(), PopTexts(cart));
        if (changes) Assert.Equal(pop, (cart.GetCost() - valueBefore).ToString("+0;-0", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(changes, bumped);
        Assert.Equal(changes, sparkled);
        Assert.Equal(changes ? 1 : 0, _sounds.Count(Clip("Sounds/Portal"), cart.GameObject));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_piston_hit_sounds_on_any_cart_and_only_a_cart_knocked_off_its_train_shakes_flashes_and_is_mourned(bool coupled)
    {
        var feedback = Place("prefabs/Feedback/Play Feedback", Vector3.Zero);
        var shake = feedback.GetComponent<CameraShake>()!;
        var flash = feedback.GetComponentInChildren<ScreenFlash>()!;
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var view = new GameObject("view").AddComponent<VirtualCamera>();
        view.Transform.Position = new Vector3(0f, 14f, 2f);

        // The piston stands left of the lane and punches 3.4 m to its right, through the cart's side.
        Place("prefabs/Piston", new Vector3(-4.3f, 0f, 10f));
        var cart = PlaceCart(new Vector3(-1f, 0f, 10f), ItemType.Empty);
        var player = Train(cart.Transform.Position);
        if (coupled) player.AddCartFromPlayer(cart.GameObject);
        Assert.Equal(coupled, cart.isConnected);
        var hitBurst = cart.Transform.Find("Hit Burst")!.GetComponent<ParticleSystem>()!;

        bool shook = false, flashed = false, burst = false, offRest = false;
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            shook |= shake.IsShaking;
            flashed |= flash.IsFlashing;
            burst |= hitBurst.ParticleCount > 0;
            offRest |= Camera.Main!.Transform.Position != view.Transform.Position;
        }

        Assert.False(cart.isConnected);
        Assert.True(burst, "no burst where the piston hit");
        Assert.Equal(1, _sounds.Count(Clip("Sounds/Piston Hit"), cart.GameObject));
        Assert.Equal(coupled ? 1 : 0, _sounds.Count(Clip("Sounds/Cart Lost"), cart.GameObject));
        Assert.Equal(coupled, shook);
        Assert.Equal(coupled, offRest);
        Assert.Equal(coupled, flashed);
        // Both over by now.
        Assert.False(shake.IsShaking || flash.IsFlashing);
        Assert.Equal(view.Transform.Position, Camera.Main!.Transform.Position);
    }

    [Theory]
    [InlineData(ItemType.Empty, "+1 CART")]   // an empty cart adds nothing to the value, but one more cart
    [InlineData(ItemType.Ore, "+10")]
    [InlineData(ItemType.Gold, "+50")]
    public void Coupling_after_coupling_pops_what_the_cart_brought_and_reuses_the_same_pops(ItemType kind, string pop)
    {
        var cart = PlaceCart(new Vector3(0f, 0f, 10f), kind);
        var player = Train(cart.Transform.Position);
        int total = 0;
        player.onChangeAllCargoCost.AddListener(v => total = v);
        var spawner = cart.GetComponent<ValuePopSpawner>()!;
        var objects = new List<Transform>();
        int CountObjects()
        {
            objects.Clear();
            EngineObject.FindObjectsOfType(objects, includeInactive: true);
            return objects.Count;
        }

        var counts = new List<int>();
        for (int round = 0; round < 30; round++)
        {
            int before = total;
            player.AddCartFromPlayer(cart.GameObject);
            Assert.True(cart.isConnected, $"round {round}: the cart did not couple");
            Frames(3);
            var shown = spawner.Pops.Where(p => p.IsShowing).OrderBy(p => p.Progress).First();
            Assert.Equal(pop, shown.Text);
            if (kind != ItemType.Empty) Assert.Equal(pop, "+" + (total - before));
            // Off again, and back on as soon as the cool-down allows: pops of one coupling still show at the next.
            cart.Disconnect();
            Frames((int)MathF.Ceiling(cart.delayBeforeConnecting * 60f) + 2);
            counts.Add(CountObjects());
        }
        Assert.InRange(spawner.PoolCount, 1, spawner.poolSize);
        Assert.All(counts.Skip(3), c => Assert.Equal(counts[2], c));
    }
}
