/*
 * Checks how ore gets into carts: directly through AddOre and SetCargo, and from a loader that
 * throws pieces at a cart while its own stream of pieces falls. Each test opens a TestWorld first,
 * and the cart and loader tests build on a TrainScene, whose Costs list collects the reported
 * train totals. MakeLoader builds a loader around a piece template; Pieces finds the movers on
 * spawned pieces, where a set target marks a thrown piece and an unset one a stream piece. Checks
 * on destroyed objects and on the stream's timing come after frames have run, since both need
 * them.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using Vantor_Template;

namespace Railhaul.Game.Tests.Carts;

/// <summary>
/// The zero-byte check in the stream recycling test is what puts the whole class into this
/// collection.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class CargoTests
{
    [Fact]
    public void Ore_fills_a_cart_that_shows_no_cargo_and_the_total_follows_every_change()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Empty, ItemType.Gold);
        var effect = new GameObject("puff").AddComponent<ParticleSystem>();
        // With playOnAwake off, the effect can be playing later only because filling the cart
        // started it through the helper.
        effect.playOnAwake = false;
        var helper = effect.GameObject.AddComponent<ParticleSystemHelper>();
        carts[0].cargo!.particleSystemHelper = helper;
        var piece = new GameObject("ore piece");

        carts[0].AddOre(piece);
        w.Frames(1);

        var cargo = carts[0].cargo!;
        Assert.Equal(ItemType.Ore, cargo.itemType);
        Assert.True(cargo.spawnedCargo);
        Assert.Equal("ore model(Clone)", cargo.spawnedCargo!.Name);
        Assert.Same(cargo.Transform, cargo.spawnedCargo.Transform.Parent);
        Assert.True(effect.IsPlaying);
        Assert.False(piece);                 // taken in
        Assert.Equal([60], scene.Costs);     // 10 + 50

        // Emptying by code: the kind and the total drop, the model stays in view.
        var model = cargo.spawnedCargo;
        // With no model given, the kind passed in is ignored: the cart becomes Empty, not Gold,
        // and the total falls from 60 to the 50 of the second cart.
        cargo.SetCargo(null, ItemType.Gold);
        w.Frames(1);
        Assert.Equal(ItemType.Empty, cargo.itemType);
        Assert.Same(model, cargo.spawnedCargo);
        Assert.True(model);
        Assert.Equal([60, 50], scene.Costs);

        // The test is on the model, not the kind: this cart still shows one and takes no ore.
        var second = new GameObject("second piece");
        carts[0].AddOre(second);
        w.Frames(1);
        Assert.True(second);
        Assert.Equal(ItemType.Empty, cargo.itemType);
        Assert.Equal([60, 50], scene.Costs);
    }

    [Fact]
    public void A_piece_reaching_a_cart_filled_meanwhile_is_left_alone()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.Couple(ItemType.Empty)[0];
        var first = new GameObject("first");
        var late = new GameObject("late");

        // Both calls come before any frame runs, so the first must put its model in the cart at
        // once for the second to be refused. The single total of 10 shows that the refused piece
        // reported nothing.
        cart.AddOre(first);
        cart.AddOre(late);
        w.Frames(1);

        Assert.False(first);
        Assert.True(late);
        Assert.Equal([10], scene.Costs);
    }

    [Fact]
    public void Setting_new_cargo_replaces_the_model()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.Couple(ItemType.Ore)[0];
        var old = cart.cargo!.spawnedCargo;
        // The template carries its own local offset, and the clone must keep it under the cart;
        // losing it would put the model at the cargo's origin.
        var gold = TrainScene.Template("gold model", g => g.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f));

        cart.cargo.SetCargo(gold, ItemType.Gold);
        w.Frames(1);

        Assert.False(old);
        Assert.Equal("gold model(Clone)", cart.cargo.spawnedCargo!.Name);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), cart.cargo.spawnedCargo.Transform.LocalPosition);
        Assert.Equal(50, cart.GetCost());
        Assert.Equal([50], scene.Costs);
    }

    /// <summary>
    /// Builds a loader whose spawner sits at world (3, 4, 0), one unit above the loader, with a
    /// stream delay of 0.5 s. The template's mover starts inactive, so a stream piece goes nowhere
    /// by itself, while Pour gives its piece a target and switches the mover on. With aimed false
    /// the template has no mover at all.
    /// </summary>
    private static Loader MakeLoader(TrainScene scene, int blocks, bool aimed = true)
    {
        var piece = TrainScene.Template("ore piece", p =>
        {
            p.AddComponent<Rigidbody>();
            p.AddComponent<BoxCollider>().IsTrigger = true;
            if (aimed) p.AddComponent<MoveToGameObject>().IsActive = false;
        });

        var go = new GameObject("loader");
        go.Transform.Position = new Vector3(3f, 3f, 0f);
        var spawner = new GameObject("spawner").Transform;
        spawner.SetParent(go.Transform, false);
        spawner.LocalPosition = new Vector3(0f, 1f, 0f);
        var loader = go.AddComponent<Loader>();
        loader.cargoPrefab = piece;
        loader.cargoSpawner = spawner;
        loader.delay = 0.5f;
        for (int i = 0; i < blocks; i++) loader.oreBlocks.Add(new GameObject($"block {i}"));
        return loader;
    }

    /// <summary>
    /// Returns movers of thrown and stream pieces alike, so callers filter on target. The
    /// template's own mover is not among them: the recycling test gets an empty list although its
    /// loader holds an aimed template.
    /// </summary>
    private static List<MoveToGameObject> Pieces()
    {
        var found = new List<MoveToGameObject>();
        EngineObject.FindObjectsOfType(found);
        return found;
    }

    [Fact]
    public void Pour_throws_one_aimed_piece_at_an_empty_cart_and_takes_one_block_from_the_pile()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var carts = scene.Couple(ItemType.Empty, ItemType.Ore);
        var loader = MakeLoader(scene, blocks: 3);
        // A copy, because Pour shortens the loader's list; the copy still holds the removed block,
        // so the test can see that it was destroyed.
        var blocks = loader.oreBlocks.ToList();

        loader.Pour(carts[0].GameObject);
        loader.Pour(carts[1].GameObject);          // shows cargo: nothing
        loader.Pour(new GameObject("not a cart")); // nothing
        w.Frames(1);

        // The frame also starts the loader's stream, whose piece has a mover but no target and
        // must not be counted as thrown.
        var aimed = Pieces().Where(p => p.target).ToList();
        Assert.Single(aimed);
        Assert.Same(carts[0].Transform, aimed[0].target);
        Assert.True(aimed[0].IsActive);
        Assert.Equal(2, loader.oreBlocks.Count);
        Assert.Single(blocks, b => !b);
        Assert.Equal(ItemType.Empty, carts[0].cargo!.itemType); // the piece fills it on arrival, not the throw
    }

    [Fact]
    public void A_loader_with_no_pile_left_still_throws_and_the_stream_runs_on_its_own()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.Couple(ItemType.Empty)[0];
        var loader = MakeLoader(scene, blocks: 0);
        w.Frames(1); // Start: the stream's first piece

        loader.Pour(cart.GameObject);
        loader.Pour(cart.GameObject); // still empty: a second piece, which will find it full
        Assert.Equal(2, Pieces().Count(p => p.target));

        // Counted as a baseline, so the checks below measure only what the stream adds: two pieces
        // in 1 s, then a third 0.5 s after StopPouring.
        int plain = Pieces().Count(p => !p.target);
        w.Host.RunFor(1.0f, TestWorld.Frame);
        Assert.Equal(plain + 2, Pieces().Count(p => !p.target)); // one every 0.5 s
        loader.StopPouring();                                    // the stream does not read the flag
        w.Host.RunFor(0.5f, TestWorld.Frame);
        Assert.Equal(plain + 3, Pieces().Count(p => !p.target));
    }

    [Fact]
    public void A_stream_with_its_own_piece_template_recycles_a_ring_of_pieces_and_makes_no_garbage()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var loader = MakeLoader(scene, blocks: 0);
        var streamPiece = TrainScene.Template("stream piece", p => p.AddComponent<Rigidbody>());
        loader.streamPrefab = streamPiece;
        loader.streamPieceLifetime = 2f; // with a piece every 0.5 s: a ring of four

        var bodies = new List<Rigidbody>();
        // Refills and returns the same list on each call, so a result to be kept needs ToList.
        // Without that copy, comparing first with a later call would compare the list with itself.
        List<Rigidbody> StreamBodies()
        {
            bodies.Clear();
            EngineObject.FindObjectsOfType(bodies);
            bodies.RemoveAll(b => b.GameObject.Name != "stream piece(Clone)");
            return bodies;
        }

        // By 1.9 s pieces have left at about 0, 0.5, 1 and 1.5 s, which fills the ring of four.
        // The send at about 2 s falls within the next 0.2 s and must reuse the oldest piece.
        w.Host.RunFor(1.9f, TestWorld.Frame);
        var first = StreamBodies().ToList();
        Assert.Equal(4, first.Count);
        Assert.Empty(Pieces()); // the aimed-piece template is not used by this stream

        // Round again: the oldest piece is back at the spawner, at rest but for its new push.
        var oldest = first[0];
        Assert.True(Vector3.Distance(oldest.Transform.Position, loader.cargoSpawner!.Position) > 5f, "fell for almost 2 s");
        w.Host.RunFor(0.2f, TestWorld.Frame);
        Assert.Equal(first, StreamBodies());
        Assert.True(Vector3.Distance(oldest.Transform.Position, loader.cargoSpawner.Position) < 1.5f, "sent round again");

        // Runs past the filling of the ring before measuring. Each measured 3 s stretch then
        // covers about six sends, more than one full round of the four pieces.
        w.Host.RunFor(3f, TestWorld.Frame);
        long allocated = SteadyAllocation.Measure(() => w.Host.RunFor(3f, TestWorld.Frame), out var report);
        Assert.True(allocated == 0, report);
        Assert.Equal(first, StreamBodies());

        // The ring belongs to its loader: destroying the loader must take the pieces with it.
        EngineObject.Destroy(loader.GameObject);
        w.Frames(1);
        Assert.Empty(StreamBodies());
    }

    [Fact]
    public void A_thrown_piece_is_pushed_down_and_lands_in_the_moving_cart()
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var cart = scene.MakeCart("cart", new Vector3(0f, 0f, -2f));
        var loader = MakeLoader(scene, blocks: 1);
        w.Frames(1);

        loader.Pour(cart.GameObject);
        var piece = Pieces().Single(p => p.target);
        var body = piece.GetComponent<Rigidbody>()!;
        float startY = piece.Transform.Position.Y;

        // The cart rolls on at 6 u/s; the piece catches it within its second and the cart's contact rule takes it in.
        for (int f = 0; f < 90 && piece; f++)
        {
            cart.Transform.Position += new Vector3(0f, 0f, 6f * TestWorld.Frame);
            w.Frames(1);
            // The test applies the contact rule itself, handing the piece over within 0.3 units.
            // The piece is checked again because the frame just run may have destroyed it.
            if (piece && Vector3.Distance(piece.Transform.Position, cart.Transform.Position) < 0.3f) cart.AddOre(piece.GameObject);
            if (f == 0) Assert.True(body.Velocity.Y < 0f, "pushed down");
        }
        w.Frames(1);
        Assert.False(piece);
        Assert.Equal(ItemType.Ore, cart.cargo!.itemType);
    }

    [Fact]
    public void The_particle_helper_finds_its_effect_below_it_and_starts_pauses_and_sizes_it()
    {
        using var w = new TestWorld();
        var root = new GameObject("effect root");
        var child = new GameObject("sparks");
        child.Transform.SetParent(root.Transform, false);
        var sparks = child.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        // The helper is added last because it looks for its effect as it is added: the next line
        // finds it set with no frame run.
        var helper = root.AddComponent<ParticleSystemHelper>();
        Assert.Same(sparks, helper.particleSystem);

        helper.StartEmission();
        Assert.True(sparks.IsEmitting);
        w.Frames(30);
        Assert.True(sparks.ParticleCount > 0);
        helper.PauseEmission();
        Assert.False(sparks.IsEmitting);
        Assert.True(sparks.ParticleCount > 0); // alive ones live on
        helper.SetStartSize(0.7f);
        Assert.Equal(0.7f, sparks.startSize);

        // There is no effect to find here, and the test passes if the three calls do nothing and
        // throw nothing.
        var lone = new GameObject("no effect").AddComponent<ParticleSystemHelper>();
        lone.StartEmission();
        lone.PauseEmission();
        lone.SetStartSize(1f);
    }
}
