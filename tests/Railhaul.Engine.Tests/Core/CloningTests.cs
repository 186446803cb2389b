/*
 * Builds a small template tree, clones it through EngineObject.Instantiate and compares the copy
 * with the template. Holder carries fields of many kinds, and Template fills them with references
 * both into the tree and out of it. A reference to something inside the tree must lead to its
 * counterpart in the clone, while one to an outside object must stay as it is. Instantiate accepts
 * a GameObject or a component; given a component it copies the whole object and returns the
 * matching component of the copy. Awake, inspector events, parenting and destroyed templates are
 * checked on the same tree.
 */
using System.Numerics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

public sealed class CloningTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A class, so a clone that merely copied the reference would share the label and the list with
    /// its template.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public string label = "";
        public GameObject? item;
        public List<int> counts = new();
    }

    /// <summary>
    /// A struct holding a reference: copying it by value alone would leave "to" pointing into the
    /// template, so its content has to be remapped as well.
    /// </summary>
    [Serializable]
    public struct Link
    {
        public float weight;
        public Transform? to;
    }

    /// <summary>
    /// The fields cover the cases the cloner must tell apart: plain values, references to objects,
    /// components and transforms, nested classes and structs, arrays, lists and an event.
    /// </summary>
    public sealed class Holder : Component
    {
        public int number;
        public string text = "";
        public GameObject? insideObject;
        public Holder? insideComponent;
        public Transform? insideTransform;
        public GameObject? outside;
        public Slot slot = new();
        public Slot[] slots = Array.Empty<Slot>();
        public List<GameObject> list = new();
        public Link link;
        public Link[] links = Array.Empty<Link>();
        public float[] weights = Array.Empty<float>();
        public List<Vector3> points = new();
        public InspectorEvent onPing = new();
        /// <summary>
        /// Private, but copied because of the Saved attribute; the field below has no attribute and
        /// starts at its default in a clone.
        /// </summary>
        [Saved] private int _secret;
        private int _notSaved;
        /// <summary>
        /// Left out of copying, so it stays -1 until Awake runs on this very instance. Afterwards
        /// it shows which number Awake saw, and thereby whether the fields were filled in
        /// beforehand.
        /// </summary>
        [NonSerialized] public int awakeNumber = -1;
        public int Secret { get => _secret; set => _secret = value; }
        public int NotSaved { get => _notSaved; set => _notSaved = value; }
        public List<string> pings = new();
        /// <summary>
        /// Records on the instance that was called, so a test can tell whether an event reached the
        /// template or the clone.
        /// </summary>
        public void Ping() => pings.Add(Name);
        protected internal override void Awake() => awakeNumber = number;
    }

    /// <summary>
    /// Returns a root "Cart" with one child "Wheel", both carrying a Holder, plus a separate object
    /// that is not part of the tree. The mixed references in the fields are what the remapping
    /// checks rely on.
    /// </summary>
    private (GameObject root, Holder holder, GameObject child, GameObject outside) Template()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("Cart") { Tag = "Cart", Layer = 9 };
        root.Transform.Position = new Vector3(1, 2, 3);
        var child = new GameObject("Wheel");
        child.Transform.SetParent(root.Transform, false);
        // Relative to the root at (1, 2, 3), this puts the wheel at (1, 1, 3) in the world.
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var childHolder = child.AddComponent<Holder>();
        var holder = root.AddComponent<Holder>();
        holder.number = 7;
        holder.text = "seven";
        holder.insideObject = child;
        holder.insideComponent = childHolder;
        holder.insideTransform = child.Transform;
        holder.outside = outside;
        holder.slot = new Slot { label = "a", item = child, counts = new List<int> { 1, 2 } };
        holder.slots = new[] { new Slot { label = "b", item = outside } };
        // One inside and one outside entry, so a single list needs both treatments and must keep
        // its order.
        holder.list = new List<GameObject> { child, outside };
        holder.link = new Link { weight = 2, to = child.Transform };
        holder.links = new[] { new Link { weight = 3, to = child.Transform } };
        holder.weights = new[] { 0.5f, 1.5f };
        holder.points = new List<Vector3> { Vector3.UnitX };
        // The call targets the child's Holder, which lies inside the tree, so a clone's event has
        // to be redirected to the clone's own wheel.
        holder.onPing.calls.Add(new EventCall(childHolder, nameof(Holder.Ping), CallArgument.None));
        holder.Secret = 42;
        holder.NotSaved = 5;
        return (root, holder, child, outside);
    }

    [Fact]
    public void Clone_copies_the_tree_and_names_the_root()
    {
        var (root, _, _, _) = Template();
        var clone = EngineObject.Instantiate(root);
        Assert.Equal("Cart(Clone)", clone.Name);
        Assert.Equal("Cart", clone.Tag);
        Assert.Equal(9, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Equal(1, clone.Transform.ChildCount);
        var wheel = clone.Transform.GetChild(0).GameObject;
        Assert.Equal("Wheel", wheel.Name); // only the root gets the suffix
        // The root's (1, 2, 3) plus the local offset (0, -1, 0): the child keeps its local pose
        // under the copied root.
        Assert.Equal(new Vector3(1, 1, 3), wheel.Transform.Position);
        // The suffix is appended to whatever name the source has, so a clone of a clone carries it
        // twice.
        Assert.Equal("Cart(Clone)(Clone)", EngineObject.Instantiate(clone).Name);
    }

    [Fact]
    public void Field_values_are_deep_copied_and_inside_references_point_into_the_clone()
    {
        var (root, holder, child, outside) = Template();
        // Only the component is passed, but the child comes along and the returned Holder sits on
        // the new root.
        var copy = EngineObject.Instantiate(holder);
        var wheel = copy.Transform.GetChild(0).GameObject;

        Assert.Equal(7, copy.number);
        Assert.Equal(7, copy.awakeNumber); // fields are in place before Awake
        Assert.Equal("seven", copy.text);
        Assert.Equal(42, copy.Secret);
        // The template holds 5 here; the clone has the default because the field is not saved.
        Assert.Equal(0, copy.NotSaved);
        Assert.Same(wheel, copy.insideObject);
        Assert.Same(wheel.GetComponent<Holder>(), copy.insideComponent);
        Assert.Same(wheel.Transform, copy.insideTransform);
        Assert.Same(outside, copy.outside);

        Assert.NotSame(holder.slot, copy.slot);
        Assert.Same(wheel, copy.slot.item);
        Assert.NotSame(holder.slot.counts, copy.slot.counts);
        Assert.Equal(new[] { 1, 2 }, copy.slot.counts);
        Assert.NotSame(holder.slots, copy.slots);
        Assert.Same(outside, copy.slots[0].item);
        // Same order as in the template: the child is replaced by the cloned wheel and the outside
        // object is kept.
        Assert.Equal(new[] { wheel, outside }, copy.list);
        Assert.Same(wheel.Transform, copy.link.to);
        Assert.Equal(2, copy.link.weight);
        Assert.Same(wheel.Transform, copy.links[0].to);
        Assert.NotSame(holder.weights, copy.weights);
        Assert.Equal(new[] { 0.5f, 1.5f }, copy.weights);
        Assert.NotSame(holder.points, copy.points);
        Assert.Equal(new[] { Vector3.UnitX }, copy.points);

        // Changing the clone leaves the template alone.
        copy.slot.counts.Add(3);
        copy.slots[0].label = "changed";
        copy.weights[0] = 9f;
        copy.points.Add(Vector3.UnitY);
        Assert.Equal(0.5f, holder.weights[0]);
        Assert.Single(holder.points);
        // The clone's list received a third entry, and the template's still has its two.
        Assert.Equal(2, holder.slot.counts.Count);
        Assert.Equal("b", holder.slots[0].label);
        Assert.Same(child, holder.slot.item);
    }

    /// <summary>
    /// The private field is declared on the base class. Reflection on a derived type does not
    /// return private fields of its bases, so a copier has to visit the base type too or Wear would
    /// stay 0.
    /// </summary>
    public abstract class Part : Component
    {
        [Saved] private float _wear;
        public float Wear { get => _wear; set => _wear = value; }
    }

    public sealed class Wheel : Part
    {
        public Vector3 axle;
        public Link mount;
        public Slot? spare;
    }

    /// <summary>Saved fields of base classes, plain structs, structs holding references and records all reach the clone, before and after the copier was made ahead.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fields_of_every_kind_reach_the_clone(bool preparedAhead)
    {
        // Makes the copier before any Wheel exists; the other row leaves that to the cloning
        // itself, and both must give the same result.
        if (preparedAhead) ObjectCloner.PrepareCopier(typeof(Wheel));
        var root = new GameObject("Axle");
        var wheel = root.AddComponent<Wheel>();
        wheel.Wear = 0.25f;
        wheel.axle = new Vector3(1, 2, 3);
        wheel.mount = new Link { weight = 4, to = root.Transform };
        wheel.spare = new Slot { label = "spare", item = root };

        var copy = EngineObject.Instantiate(wheel);
        Assert.Equal(0.25f, copy.Wear);
        Assert.Equal(new Vector3(1, 2, 3), copy.axle);
        Assert.Equal(4, copy.mount.weight);
        // The template's mount points at its own root, so the copy must point at its own
        // transform.
        Assert.Same(copy.Transform, copy.mount.to);
        Assert.NotSame(wheel.spare, copy.spare);
        Assert.Equal("spare", copy.spare!.label);
        Assert.Same(copy.GameObject, copy.spare.item);
    }

    /// <summary>A clone's map of template objects to their copies is forgotten: a later clone that refers to the same objects from outside keeps them.</summary>
    [Fact]
    public void A_later_clone_keeps_outside_references_to_an_earlier_template()
    {
        var (root, _, child, _) = Template();
        // This clone pairs root and child with their copies. If the pairs outlived the call, the
        // next clone would be wired to these copies.
        EngineObject.Instantiate(root);
        var other = new GameObject("Other").AddComponent<Holder>();
        other.outside = child;
        other.insideObject = root;

        var copy = EngineObject.Instantiate(other);
        // Both objects lie outside the tree of Other, so the originals must be kept, even in the
        // field named insideObject.
        Assert.Same(child, copy.outside);
        Assert.Same(root, copy.insideObject);
    }

    [Fact]
    public void Inspector_event_of_a_clone_calls_the_clone()
    {
        var (root, holder, child, _) = Template();
        var copy = EngineObject.Instantiate(holder);
        copy.onPing.Invoke();
        var wheelHolder = copy.Transform.GetChild(0).GetComponent<Holder>()!;
        // Exactly one ping on the clone's wheel and none on the template's shows that the call was
        // redirected, not duplicated.
        Assert.Single(wheelHolder.pings);
        Assert.Empty(child.GetComponent<Holder>()!.pings);
        // The template's own event must still reach its own wheel after cloning.
        holder.onPing.Invoke();
        Assert.Single(child.GetComponent<Holder>()!.pings);
    }

    [Fact]
    public void Clone_under_a_parent_keeps_local_or_world_pose()
    {
        var (root, _, _, _) = Template();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var local = EngineObject.Instantiate(root, parent.Transform);
        // The template's (1, 2, 3) is taken as a local position under the parent at x 10, which
        // gives x 11.
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        var world = EngineObject.Instantiate(root, parent.Transform, worldPositionStays: true);
        // The world position survives instead, so the clone's local x under this parent is -9.
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        // An explicit position replaces the template's own.
        var placed = EngineObject.Instantiate(root, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
    }

    [Fact]
    public void Inactive_template_gives_an_inactive_clone_that_wakes_on_activation()
    {
        var (root, holder, _, _) = Template();
        // Deactivated before cloning, because the copy takes over the active state and that
        // decides whether Awake runs.
        root.SetActive(false);
        var copy = EngineObject.Instantiate(holder);
        Assert.False(copy.GameObject.ActiveSelf);
        // The initial -1 shows that Awake has not run and that the field was not copied.
        Assert.Equal(-1, copy.awakeNumber);
        copy.GameObject.SetActive(true);
        // Activation runs Awake, which finds the copied number 7 already in place.
        Assert.Equal(7, copy.awakeNumber);
    }

    [Fact]
    public void Destroyed_template_cannot_be_cloned()
    {
        var (root, _, _, _) = Template();
        EngineObject.Destroy(root);
        // Destruction completes at the end of the frame, so the template counts as destroyed only
        // after this step.
        _w.Frames(1);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(root));
    }
}
