/*
 * Builds small object hierarchies and checks which object or component each kind of search
 * returns, and in what order. Node creates the objects and can attach a Mark carrying an id, so an
 * assertion can name the hit by a string. The constructors and static searches take no world
 * argument, so they work on the one _w holds: it must exist before the first Node call, and
 * Dispose ends it.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

public sealed class SearchTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Mark : Component { public string id = ""; }
    private sealed class Other : Component { }

    /// <summary>
    /// A null parent leaves the object a root, and a null mark leaves it without a Mark. Siblings
    /// and roots follow creation order, which the expected results rely on.
    /// </summary>
    private static GameObject Node(string name, GameObject? parent = null, string? mark = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        if (mark is not null) go.AddComponent<Mark>().id = mark;
        return go;
    }

    [Fact]
    public void First_of_type_is_found_in_hierarchy_order_depth_first()
    {
        var a = Node("a");
        var a1 = Node("a1", a);
        Node("a1x", a1, "deep");
        Node("a2", a, "second child");
        Node("b", null, "second root");
        // The walk is a, a1, a1x, a2, b, so "deep" comes first although it sits lowest. A
        // level-by-level walk would meet "second child" or "second root" before it.
        Assert.Equal("deep", EngineObject.FindFirstObjectOfType<Mark>()!.id);
        var all = new List<Mark>();
        EngineObject.FindObjectsOfType(all);
        Assert.Equal(new[] { "deep", "second child", "second root" }, all.Select(m => m.id));
    }

    [Fact]
    public void Inactive_objects_are_skipped_unless_asked()
    {
        var hidden = Node("hidden", null, "hidden");
        var parentOff = Node("off");
        Node("under off", parentOff, "under off");
        Node("on", null, "on");
        hidden.SetActive(false);
        // Only the parent is switched off here. "under off" keeps its own switch on and must still
        // be skipped, because activity is judged through the parents.
        parentOff.SetActive(false);
        Assert.Equal("on", EngineObject.FindFirstObjectOfType<Mark>()!.id);
        Assert.Equal("hidden", EngineObject.FindFirstObjectOfType<Mark>(includeInactive: true)!.id);
        var all = new List<Mark>();
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        Assert.Equal(3, all.Count);
        Assert.Null(EngineObject.FindFirstObjectOfType<Other>());
    }

    [Fact]
    public void Find_with_tag_takes_the_first_active_object_and_sees_through_base_types()
    {
        var a = Node("a");
        // This tagged object precedes "deep" in the hierarchy, so a search that ignored activity
        // would return it.
        var off = Node("tagged but off", a);
        off.Tag = "Finish";
        off.SetActive(false);
        var b = Node("b");
        var deep = Node("deep", b);
        deep.Tag = "Finish";
        var later = Node("later");
        later.Tag = "Finish";
        Assert.Same(deep, GameObject.FindWithTag("Finish"));
        Assert.Null(GameObject.FindWithTag("Nothing"));
        Assert.Same(deep, GameObject.Find("deep"));
        Assert.NotNull(EngineObject.FindFirstObjectOfType<Component>()); // any component, the transform included
    }

    [Fact]
    public void Component_searches_on_an_object_its_children_and_its_parents()
    {
        var root = Node("root", null, "root");
        var mid = Node("mid", root);
        var leaf = Node("leaf", mid, "leaf");
        var off = Node("off", mid, "off");
        off.SetActive(false);
        Assert.Null(mid.GetComponent<Mark>());
        Assert.Equal("leaf", mid.GetComponentInChildren<Mark>()!.id);
        Assert.Equal(new[] { "leaf" }, mid.GetComponentsInChildren<Mark>().Select(m => m.id));
        Assert.Equal(new[] { "leaf", "off" }, mid.GetComponentsInChildren<Mark>(true).Select(m => m.id));
        // The leaf carries its own Mark, so the search stops there; mid has none and climbs to
        // root.
        Assert.Equal("leaf", leaf.GetComponentInParent<Mark>()!.id);
        Assert.Equal("root", mid.GetComponentInParent<Mark>()!.id);
        Assert.Equal("off", off.GetComponentInParent<Mark>(includeInactive: true)!.id); // starts with the object itself
        Assert.Equal("root", off.GetComponentInParent<Mark>()!.id); // unless it is inactive
    }

    [Fact]
    public void Destroyed_objects_and_components_drop_out_of_searches_at_the_end_of_the_frame()
    {
        var a = Node("a", null, "a");
        var b = Node("b", null, "b");
        EngineObject.Destroy(a);
        EngineObject.Destroy(b.GetComponent<Mark>());
        // Destroy only marks its target until the frame ends, so both Marks are still present and
        // a's comes first.
        Assert.Equal("a", EngineObject.FindFirstObjectOfType<Mark>()!.id);
        _w.Frames(1);
        Assert.Null(EngineObject.FindFirstObjectOfType<Mark>());
        Assert.Null(GameObject.Find("a"));
        // Only the component of b was destroyed, so the object itself must survive.
        Assert.Same(b, GameObject.Find("b"));
    }

    [Fact]
    public void Kept_objects_are_searched_after_the_loaded_scenes()
    {
        var kept = Node("kept", null, "kept");
        // Created before "scene", so creation order alone would put it first; the result below
        // shows that being kept moves it behind.
        EngineObject.DontDestroyOnLoad(kept);
        Node("scene", null, "scene");
        Assert.Equal("scene", EngineObject.FindFirstObjectOfType<Mark>()!.id);
        Assert.Same(kept, GameObject.Find("kept"));
    }
}
