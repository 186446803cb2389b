/*
 * Checks how carts join and leave a train, using a fresh TestWorld and TrainScene in each test. A
 * touch enters through the player or through a cart, and the tests then read the results from the
 * shared train list, the cart's own links and the scene's event log. That log mixes connect, cost,
 * disconnect and kill entries in one sequence, so its order is part of what is asserted. Tests
 * that destroy something run a frame before looking at it.
 */
using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Carts;

public sealed class CouplingTests
{
    [Fact]
    public void Vehicle_touching_a_free_cart_ties_it_to_the_hitch_then_publishes_the_total()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.MakeCart("cart", new Vector3(0.5f, 0f, -4f), ItemType.Ore);

        scene.Player.AddCartFromPlayer(cart.GameObject);

        // The order matters as much as the content: a listener to the connect event runs before
        // the new total goes out. One ore cart is worth 10.
        Assert.Equal(["connect cart", "cost 10"], scene.Events);
        Assert.True(cart.isConnected);
        Assert.Same(scene.Player, cart.Player);
        Assert.Same(scene.Hitch, cart.Inertia!.tiedTo);
        Assert.Equal([cart.GameObject], scene.Train);
        // The suffix is the number of carts already in the train, so the first to join gets 0.
        Assert.Equal("cart 0", cart.GameObject.Name);
        // It joins where it stands; the chase pulls it in from there.
        Assert.Equal(new Vector3(0.5f, 0f, -4f), cart.Transform.Position);
    }

    [Fact]
    public void A_coupled_cart_recruits_to_the_tail_even_from_the_middle()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Empty, ItemType.Gold);
        var free = scene.MakeCart("free", new Vector3(3f, 0f, -5f), ItemType.Iron);

        // The touched cart is at the front, yet the newcomer must follow carts[2], the current
        // tail. The published total is for the whole train: 10 for ore, 0 for empty, 50 for gold
        // and 20 for the new iron cart, which gives 80.
        carts[0].OnTouchCart(free.GameObject);

        Assert.Equal(["connect free", "cost 80"], scene.Events);
        Assert.Same(free.GameObject, scene.Train[^1]);
        Assert.Same(carts[2].Transform, free.Inertia!.tiedTo);
        Assert.Equal("free 3", free.GameObject.Name);
    }

    [Fact]
    public void Touches_that_must_not_couple()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore);
        var a = scene.MakeCart("a", new Vector3(5f, 0f, 0f));
        var b = scene.MakeCart("b", new Vector3(7f, 0f, 0f));
        var plain = new GameObject("rock");

        scene.Player.AddCartFromPlayer(carts[0].GameObject); // already coupled
        carts[0].OnTouchCart(carts[0].GameObject);
        a.OnTouchCart(b.GameObject);                          // a free cart has no train to recruit for
        // The second argument is the cart doing the recruiting. Since a is not coupled, the call
        // has to leave both carts and the train as they were.
        scene.Player.AddCart(b.GameObject, a);                // nor through the train's own entry point
        scene.Player.AddCartFromPlayer(plain);                // not a cart

        Assert.Empty(scene.Events);
        Assert.Equal([carts[0].GameObject], scene.Train);
        Assert.False(a.isConnected);
        Assert.False(b.isConnected);
        Assert.Equal("a", a.GameObject.Name);
    }

    [Fact]
    public void Decoupling_the_first_of_four_empties_the_train_tail_first()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Ore, ItemType.Gold, ItemType.Iron);

        carts[0].Disconnect();

        Assert.Empty(scene.Train);
        // Each removal starts at the tail and publishes the total before its disconnect event. The
        // total is already 0 on the first step, while three carts are still waiting their turn,
        // because it counts what will stay in front of the decoupled cart and not what is
        // momentarily left. Labels in the log count from 1, unlike the list indices.
        Assert.Equal(
            ["cost 0", "disconnect cart 4", "cost 0", "disconnect cart 3", "cost 0", "disconnect cart 2", "cost 0", "disconnect cart 1"],
            scene.Events);
        foreach (var c in carts)
        {
            Assert.False(c.isConnected);
            Assert.False(c.isAllowedConnecting);
            Assert.False(c.Player);
            Assert.False(c.Inertia!.tiedTo);
        }
    }

    [Fact]
    public void Decoupling_the_second_of_four_keeps_the_first_and_publishes_its_value_each_time()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Gold, ItemType.Ore, ItemType.Ore, ItemType.Iron);

        carts[1].Disconnect();

        Assert.Equal([carts[0].GameObject], scene.Train);
        // The gold cart in front stays, so each of the three removals publishes 50. Values such as
        // 70 or 60 would mean that carts about to go were still being counted.
        Assert.Equal([50, 50, 50], scene.Costs);
        Assert.True(carts[0].isConnected);
        Assert.Equal(
            ["cost 50", "disconnect cart 4", "cost 50", "disconnect cart 3", "cost 50", "disconnect cart 2"],
            scene.Events);

        carts[1].Disconnect(); // already free: nothing more
        Assert.Equal(6, scene.Events.Count);
    }

    /// <summary>
    /// The two values around 1 second pin the delay from both sides: at 0.95 s a touch is still
    /// refused, at 1.05 s it couples.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.95f, false)]
    [InlineData(1.05f, true)]
    public void A_decoupled_cart_couples_again_only_after_the_delay(float after, bool couples)
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Ore);
        carts[1].Disconnect();
        // Drops the entries written by the decoupling, so the final comparison sees what the later
        // touch caused and nothing else.
        scene.Events.Clear();

        w.Host.RunFor(after, TestWorld.Frame);
        scene.Player.AddCartFromPlayer(carts[1].GameObject);

        Assert.Equal(couples, carts[1].isConnected);
        Assert.Equal(couples, scene.Train.Contains(carts[1].GameObject));
        Assert.Equal(couples ? ["connect cart 2", "cost 20"] : [], scene.Events);
        if (couples) Assert.Same(carts[0].Transform, carts[1].Inertia!.tiedTo);
    }

    [Fact]
    public void Kill_on_a_free_cart_removes_it_without_touching_any_train()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore);
        var free = scene.MakeCart("free", new Vector3(4f, 0f, 0f));

        free.Kill();
        // The frame lets the destruction take effect; after it the cart converts to false although
        // the C# reference is not null.
        w.Frames(1);

        Assert.Equal(["kill free"], scene.Events);
        Assert.False(free);
        Assert.Equal([carts[0].GameObject], scene.Train);
    }

    [Fact]
    public void Kill_on_a_coupled_cart_raises_kill_first_then_decouples_it_and_those_behind()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Gold, ItemType.Iron);

        carts[1].Kill();
        w.Frames(1);

        // Kill is reported while the cart is still coupled, then the usual tail-first decoupling
        // follows. Only the ore cart remains in front, hence 10 both times.
        Assert.Equal(["kill cart 2", "cost 10", "disconnect cart 3", "cost 10", "disconnect cart 2"], scene.Events);
        Assert.False(carts[1]);
        // Carts behind the killed one are let go, not destroyed.
        Assert.True(carts[2]);
        Assert.Equal([carts[0].GameObject], scene.Train);
    }

    [Fact]
    public void A_cart_whose_tail_vanished_joins_untied_and_nothing_breaks()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Ore, ItemType.Ore);
        // The destroyed cart stays in the train list as a dead entry. The next cart to join
        // therefore finds no living tail to follow: it is appended but left untied and not
        // connected. The total is 10 for the first ore cart plus 50 for gold, 60 in all.
        EngineObject.Destroy(carts[1].GameObject); // gone without decoupling (fell into a pit)
        w.Frames(1);
        var free = scene.MakeCart("free", new Vector3(0f, 0f, -9f), ItemType.Gold);

        scene.Player.AddCartFromPlayer(free.GameObject);

        Assert.Same(free.GameObject, scene.Train[^1]);
        Assert.False(free.isConnected);
        Assert.False(free.Inertia!.tiedTo);
        Assert.Equal([60], scene.Costs); // the dead entry counts nothing
        // Runs the untied cart for a while, so an exception from a per-frame update would fail the
        // test.
        w.Frames(10);
    }

    [Fact]
    public void Bad_scene_data_fails_with_the_object_and_field_named_and_leaves_the_train_untouched()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.MakeCart("cart", new Vector3(0f, 0f, -4f));

        scene.Player.cartStartPoint = null;
        var e = Assert.Throws<InvalidOperationException>(() => scene.Player.AddCartFromPlayer(cart.GameObject));
        Assert.Contains("'vehicle'", e.Message);
        Assert.Contains("cartStartPoint", e.Message);
        // An empty train and an unset Player show that the scene data is checked before anything
        // is changed, so a failed call leaves no half-joined cart.
        Assert.Empty(scene.Train);
        Assert.False(cart.Player);

        // The start point is still null here, and the message must nevertheless name the missing
        // carts list. Counting the money without a list gives 0 instead of throwing.
        scene.Player.carts = null;
        e = Assert.Throws<InvalidOperationException>(() => scene.Player.AddCartFromPlayer(cart.GameObject));
        Assert.Contains("'carts'", e.Message);
        Assert.Equal(0, scene.Player.SetMoney());
    }
}
