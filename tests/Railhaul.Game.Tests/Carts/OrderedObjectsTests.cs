/*
 * Exercises two separate classes named OrderedObjects, the second under the alias TemplateChain.
 * Both keep their members in a list with the oldest first and number them as they join; the
 * sliding one also pushes earlier members outwards with tweens. Each test builds a chain from a
 * shared template and parent, changes it, and runs frames where tweens or destruction need time to
 * finish.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;
using TemplateChain = Vantor_Template.OrderedObjects;

namespace Railhaul.Game.Tests.Carts;

/// <summary>Both ordered chains: naming, the sliding offsets and their overlap, removal from either end.</summary>
public class OrderedObjectsTests : IDisposable
{
    private const float Dt = 0.1f;
    /// <summary>
    /// A field initializer runs before the constructor body, so the world exists by the time the
    /// template and the parent are created in it.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly GameObject _template;
    private readonly Transform _parent;

    public OrderedObjectsTests()
    {
        _template = new GameObject("Cart");
        _parent = new GameObject("train").Transform;
        // Away from the origin, so local and world positions give different numbers and cannot be
        // mistaken for each other.
        _parent.Position = new Vector3(10, 0, 0);
    }

    public void Dispose() => _w.Dispose();

    private OrderedObjects SlidingChain()
    {
        var chain = new GameObject("chain").AddComponent<OrderedObjects>();
        chain.parent = _parent;
        chain.offset = new Vector3(0, 0, 1);
        // Equals five frames of Dt, so the ten frames run after an addition are enough for a push
        // to finish.
        chain.duration = 0.5f;
        return chain;
    }

    [Fact]
    public void First_addition_starts_no_tween_and_places_the_clone_at_the_parent_origin()
    {
        var chain = SlidingChain();
        chain.AddNewElementAtBegin(_template);
        // There are no earlier members to push, so nothing needs to move.
        Assert.Equal(0, TweenManager.Current.ActiveCount);
        var member = Assert.Single(chain.objects);
        Assert.Equal("Cart(Clone) 0", member.Name);
        Assert.Same(_parent, member.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), member.Transform.Position);
    }

    [Fact]
    public void Each_addition_pushes_the_members_one_step_out()
    {
        var chain = SlidingChain();
        for (int i = 0; i < 3; i++)
        {
            chain.AddNewElementAtBegin(_template);
            _w.Frames(10, Dt);
        }
        chain.AddNewElementAtBegin(_template);
        _w.Frames(10, Dt);
        Assert.Equal(4, chain.GetObjectsAmount);
        // The newest member is last in the list but sits at the parent's origin, and the oldest
        // has been pushed three times to z = 3.
        Assert.Equal(new[] { 3f, 2f, 1f, 0f }, chain.objects.Select(o => o.Transform.LocalPosition.Z).ToArray());
        Assert.Equal("Cart(Clone) 3", chain.objects[3].Name);
    }

    [Fact]
    public void Quick_additions_overlap_and_the_last_started_tween_decides()
    {
        var chain = SlidingChain();
        chain.ease = Ease.Linear;
        chain.AddNewElementAtBegin(_template);
        chain.AddNewElementAtBegin(_template);
        // After 0.2 s of a 0.5 s linear push the first member is at about 0.4. The next addition
        // must still send it to 2, its proper place; a push of one step from where it happens to
        // be would end near 1.4. The older tween, aimed at 1, also ends earlier and so cannot have
        // the last word.
        _w.Frames(2, Dt); // the first push is under way
        chain.AddNewElementAtBegin(_template);
        _w.Frames(10, Dt);
        Assert.Equal(new[] { 2f, 1f, 0f }, chain.objects.Select(o => o.Transform.LocalPosition.Z).ToArray());
    }

    [Fact]
    public void Joining_an_object_at_its_own_position_only_renames_and_appends_it()
    {
        var chain = new GameObject("train").AddComponent<TemplateChain>();
        for (int i = 0; i < 3; i++) chain.AddAndSpawndNewElementAtBegin(_template, new Vector3(0, 0, -i));
        var free = new GameObject("X");
        free.Transform.Position = new Vector3(4, 0, 7);
        // The same reference comes back, so the object itself joins and no clone is made. Its
        // suffix is the member count before joining, 3.
        Assert.Same(free, chain.AddNewElementAtBegin(free, free.Transform.Position));
        Assert.Equal(new Vector3(4, 0, 7), free.Transform.Position);
        Assert.Equal("X 3", free.Name);
        Assert.Same(free, chain.objects[^1]);
        Assert.Equal(0, TweenManager.Current.ActiveCount);
    }

    [Fact]
    public void Spawning_at_a_position_puts_the_clone_there_under_the_parent()
    {
        var chain = new GameObject("train").AddComponent<TemplateChain>();
        chain.parent = _parent;
        var clone = chain.AddAndSpawndNewElementAtBegin(_template, new Vector3(1, 2, 3));
        // The given position is in world space: the parent's offset of 10 is not added. Without a
        // position the clone lands at the parent's origin.
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Same(_parent, clone.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), chain.AddAndSpawndNewElementAtBegin(_template).Transform.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Removing_an_end_of_a_one_member_chain_empties_it_and_destroys_the_member(bool sliding, bool first)
    {
        GameObject member;
        List<GameObject> objects;
        // The two classes are reduced to a list, a member and a removal action, so the checks
        // below serve all four combinations. The list is the chain's own, which is why it shows
        // the removal.
        Action remove;
        if (sliding)
        {
            var c = SlidingChain();
            c.AddNewElementAtBegin(_template);
            member = c.objects[0];
            objects = c.objects;
            remove = first ? c.RemoveFirstElement : c.RemoveLastElement;
        }
        else
        {
            var c = new GameObject("train").AddComponent<TemplateChain>();
            member = c.AddAndSpawndNewElementAtBegin(_template);
            objects = c.objects;
            remove = first ? c.RemoveFirstElement : c.RemoveLastElement;
        }
        remove();
        _w.Frames(1, Dt);
        Assert.Empty(objects);
        Assert.False(member);
        remove(); // empty chain: nothing
    }

    [Fact]
    public void Remove_element_keeps_the_object_alive_and_names_unchanged()
    {
        var chain = new GameObject("train").AddComponent<TemplateChain>();
        var a = chain.AddAndSpawndNewElementAtBegin(_template);
        var b = chain.AddAndSpawndNewElementAtBegin(_template);
        var c = chain.AddAndSpawndNewElementAtBegin(_template);
        chain.RemoveElement(b);
        // An object that is not in the chain is ignored.
        chain.RemoveElement(new GameObject("stranger"));
        _w.Frames(1, Dt);
        Assert.True(b);
        Assert.Equal(new[] { a, c }, chain.objects);
        // Names are given on joining and not renumbered, so removing the middle member leaves 0
        // and 2.
        Assert.Equal(new[] { "Cart(Clone) 0", "Cart(Clone) 2" }, chain.objects.Select(o => o.Name).ToArray());
    }

    [Fact]
    public void A_member_destroyed_elsewhere_blocks_end_removal_and_cannot_be_removed_by_reference()
    {
        var chain = new GameObject("train").AddComponent<TemplateChain>();
        var a = chain.AddAndSpawndNewElementAtBegin(_template);
        var dead = chain.AddAndSpawndNewElementAtBegin(_template);
        EngineObject.Destroy(dead);
        _w.Frames(1, Dt);
        // The last entry is already destroyed, so removal from that end does nothing, and neither
        // does removal by reference: the count stays at 2. The front member is alive and can still
        // be removed.
        chain.RemoveLastElement();
        chain.RemoveElement(dead);
        Assert.Equal(2, chain.GetObjectsAmount);
        chain.RemoveFirstElement();
        _w.Frames(1, Dt);
        Assert.False(a);
        // What remains is the dead entry.
        Assert.Single(chain.objects);
    }
}
