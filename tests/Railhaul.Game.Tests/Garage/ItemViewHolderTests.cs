/*
 * Checks that putting a model on the garage stand gives a motionless copy without live physics,
 * and that a second model replaces the first. Truck builds the template, SpawnItemView makes the
 * copy under the stand, and CurrentViewItem hands that copy to the assertions. These read it right
 * after the call, before another frame runs, so a removal that waited for the end of the frame
 * would fail.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;
using HingeJoint = Railhaul.Engine.Physics.HingeJoint;

namespace Railhaul.Game.Tests.Garage;

/// <summary>The garage stand: one still copy at a time, placed per model.</summary>
public sealed class ItemViewHolderTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A driven vehicle's model: a body with wheels, a hinged door with its disabler, hull colliders, a spare wheel switched off.</summary>
    private static GameObject Truck(string name)
    {
        var root = new GameObject(name);
        // The offset and scale differ from the defaults, so a copy that keeps its model's
        // placement can be told from one that was reset.
        root.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        root.AddComponent<BoxCollider>();
        root.AddComponent<MeshCollider>().SharedMesh = BuiltInMeshes.Get(BuiltInMesh.Cube);
        root.AddComponent<Rigidbody>();
        GameObject Child(string n)
        {
            var c = new GameObject(n);
            c.Transform.SetParent(root.Transform, false);
            return c;
        }
        Child("Wheel FL").AddComponent<WheelCollider>();
        Child("Wheel FR").AddComponent<WheelCollider>();
        var door = Child("Door");
        var hull = door.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.SharedMesh = BuiltInMeshes.Get(BuiltInMesh.Cube);
        door.AddComponent<Rigidbody>();
        // The hinge ties two bodies together, so the copy arrives with a joint that depends on
        // both the door's body and the root's.
        door.AddComponent<HingeJoint>().ConnectedBody = root.GetComponent<Rigidbody>();
        door.AddComponent<HingeJointDisabler>();
        var spare = Child("Spare");
        // Switched off before the wheel is added, so this collider sits on an inactive object and
        // Count passes over it.
        spare.SetActive(false);
        spare.AddComponent<WheelCollider>();
        return root;
    }

    private static int Count<T>(GameObject go) where T : Component => go.GetComponentsInChildren<T>(includeInactive: false).Length;

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the garage is hidden while the level's vehicle is chosen
    public void The_copy_is_stripped_of_its_physics_at_once_and_stands_still(bool standShown)
    {
        var template = Truck("Truck");
        var stand = new GameObject("Stand");
        stand.Transform.Position = new Vector3(50f, 10f, 0f);
        var holder = stand.AddComponent<ItemViewHolder>();
        _w.Frames(1);
        stand.SetActive(standShown);
        var physics = PhysicsWorld.Of(_w.World);
        // Taken while the template's own bodies already exist, so an equal count later means the
        // copy added none.
        int bodies = physics.BodyCount;

        holder.SpawnItemView(template);
        var copy = holder.CurrentViewItem!;
        Assert.Same(stand.Transform, copy.Transform.Parent);
        // Count skips inactive objects, so under a hidden stand each zero below would pass without
        // proving anything.
        if (!standShown) stand.SetActive(true);
        Assert.Equal(0, Count<WheelCollider>(copy));
        Assert.Equal(0, Count<HingeJoint>(copy));
        Assert.Equal(0, Count<HingeJointDisabler>(copy));
        Assert.Equal(0, Count<Rigidbody>(copy));
        Assert.Equal(0, Count<MeshCollider>(copy));
        // The box collider stays: the stripping picks certain component types and does not clear
        // every collider.
        Assert.Equal(1, Count<BoxCollider>(copy));
        Assert.NotNull(copy.Transform.Find("Spare")!.GameObject.GetComponent<WheelCollider>()); // switched off: left as it is
        Assert.Equal(bodies, physics.BodyCount);

        // A body left on the copy would let it fall or swing during the 60 frames.
        var at = copy.Transform.Position;
        _w.Frames(60);
        Assert.Equal(at, copy.Transform.Position);
        Assert.Equal(bodies, physics.BodyCount);
    }

    [Fact]
    public void Each_copy_replaces_the_last_at_once_and_is_placed_by_its_model_s_entry()
    {
        var truck = Truck("Truck");
        var van = Truck("Van");
        var holder = new GameObject("Stand").AddComponent<ItemViewHolder>();
        // Only the van has an entry, so the truck covers the case without one.
        holder.customPositionDatas.Add(new ItemPositionData { go = van, localPosition = new Vector3(1f, 2f, 3f), localScale = new Vector3(0.5f, 0.5f, 0.5f) });

        holder.SpawnItemView(truck);
        var first = holder.CurrentViewItem!;
        Assert.Equal(new Vector3(0f, 0.5f, 0f), first.Transform.LocalPosition); // no entry: the model's own placement
        Assert.Equal(new Vector3(2f, 2f, 2f), first.Transform.LocalScale);

        holder.SpawnItemView(van);
        // The variable still holds the reference used above; it compares equal to null because the
        // engine object behind it is destroyed.
        Assert.True(first == null, "the previous copy is gone before the call returns");
        Assert.Equal(1, holder.Transform.ChildCount);
        var second = holder.CurrentViewItem!;
        Assert.Equal(new Vector3(1f, 2f, 3f), second.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), second.Transform.LocalScale);
    }
}
