/*
 * Each test destroys an object, lets a frame end so that the destruction takes effect, and then
 * uses the CLR reference it still holds. Two tests pass the dead transform in as a parent, and the
 * last reads pose, name and owner from dead objects. DestroyedAt and IsRoot supply the dead object
 * and the root check.
 */
using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

/// <summary>What the engine does with references to destroyed objects: passed in, they count as null; held, they still describe what they were.</summary>
public sealed class DestroyedReferenceTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private GameObject DestroyedAt(Vector3 position)
    {
        var dead = new GameObject("dead");
        dead.Transform.Position = position;
        EngineObject.Destroy(dead);
        // Destroy is deferred to the end of the frame, so without this step the object would still
        // be alive.
        _w.Frames(1);
        Assert.False(dead); // counts as null
        return dead;
    }

    private static bool IsRoot(GameObject go)
    {
        for (int i = 0; i < go.Scene.RootCount; i++)
            if (ReferenceEquals(go.Scene.GetRoot(i), go)) return true;
        return false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parenting_under_a_destroyed_object_makes_a_root(bool worldPositionStays)
    {
        var dead = DestroyedAt(new Vector3(10, 0, 0));
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(dead.Transform, worldPositionStays);

        // The cast to object bypasses the overloaded ==; a destroyed parent left in place would
        // otherwise pass as null.
        Assert.True((object?)child.Transform.Parent is null);
        Assert.True(IsRoot(child));
        // Holds for both flag values. Had the dead parent at x = 10 been honoured with the flag
        // false, x would be 11.
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_clone_under_a_destroyed_parent_goes_to_the_active_scene_as_a_root()
    {
        var template = new GameObject("template");
        var dead = DestroyedAt(Vector3.Zero);

        var clone = EngineObject.Instantiate(template, dead.Transform);

        Assert.True((object?)clone.Transform.Parent is null);
        Assert.Equal(_w.World.Scenes.ActiveScene, clone.Scene);
        Assert.True(IsRoot(clone));
    }

    [Fact]
    public void A_held_destroyed_child_keeps_its_last_pose_and_its_object()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var component = child.Transform;

        EngineObject.Destroy(parent);
        _w.Frames(1);

        Assert.False(child);
        Assert.False(component);
        // Parent x 10 plus local x 1: the world position still includes the parent that was
        // destroyed with it.
        Assert.Equal(new Vector3(11, 0, 0), child.Transform.Position);
        Assert.Same(child, component.GameObject);
        Assert.Equal("child", component.Name);
    }
}
