using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Tests.Physics;

/// <summary>
/// An object hidden when the level starts and shown in play (a hazard that wakes late) keeps its Jitter body and
/// shapes while hidden: showing it builds nothing, and it collides as before; what changed while it was hidden is
/// built anew, and destroying it lets go of what it kept.
/// </summary>
public sealed class SwitchedOffBodyTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A box on its own object; the order of its components decides which of them is switched on first.</summary>
    private static Rigidbody Box(string name, Vector3 position, bool bodyFirst, float size = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (bodyFirst) go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return bodyFirst ? go.GetComponent<Rigidbody>()! : go.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_hidden_at_the_start_and_shown_in_play_builds_nothing_and_lands(bool bodyFirst)
    {
        PhysicsScene.Ground();
        // The same path once with another box first, so that what is measured is not the first call's code.
        var warm = Box("Warm", new Vector3(5f, 2f, 0f), bodyFirst);
        var late = Box("Late", new Vector3(0f, 2f, 0f), bodyFirst);
        _w.Steps(1);
        warm.GameObject.SetActive(false);
        late.GameObject.SetActive(false);
        _w.Steps(5);
        warm.GameObject.SetActive(true);
        _w.Steps(5);
        var physics = PhysicsWorld.Of(_w.World);
        Assert.Equal(1, physics.SpareBodyCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        late.GameObject.SetActive(true);
        _w.Steps(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        _w.Steps(150);
        Assert.Equal(0, allocated);
        Assert.Equal(0, physics.SpareBodyCount);
        Assert.InRange(late.Transform.Position.Y, 0.45f, 0.55f); // landed on the ground: its shape is back
        Assert.Equal(2, physics.BodyCount);
    }

    [Fact]
    public void A_collider_resized_while_hidden_comes_back_with_its_new_size()
    {
        PhysicsScene.Ground();
        var box = Box("Box", new Vector3(0f, 3f, 0f), bodyFirst: true);
        _w.Steps(1);
        box.GameObject.SetActive(false);
        box.GetComponent<BoxCollider>()!.Size = new Vector3(2f);
        box.GameObject.SetActive(true);
        _w.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_static_collider_hidden_and_shown_again_holds_bodies_up_again()
    {
        var ground = PhysicsScene.Ground();
        _w.Steps(1);
        ground.SetActive(false);
        _w.Steps(1);
        ground.SetActive(true);
        var box = Box("Box", new Vector3(0f, 2f, 0f), bodyFirst: true);
        _w.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Destroying_a_hidden_body_lets_go_of_what_it_kept()
    {
        var box = Box("Box", new Vector3(0f, 2f, 0f), bodyFirst: true);
        _w.Steps(1);
        box.GameObject.SetActive(false);
        var physics = PhysicsWorld.Of(_w.World);
        Assert.Equal(1, physics.SpareBodyCount);

        EngineObject.Destroy(box.GameObject);
        _w.Steps(1);
        Assert.Equal(0, physics.SpareBodyCount);
    }
}
