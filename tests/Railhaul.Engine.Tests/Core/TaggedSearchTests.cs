/*
 * Searches by tag, makes one change to a fixed hierarchy, searches again and compares the result
 * with an expected order and with a walk by the world. Fixture builds the starting tree and
 * Changes pairs each action with the names it should leave. The search before the change is
 * essential: without it there would be no earlier answer for the change to make stale. Two further
 * tests cover switching objects back on and the memory use of repeated searches.
 */
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

/// <summary>
/// Tag searches answer from the last walk while nothing moved: every change a walk would see between two searches
/// must show in the second one, in hierarchy order, as a fresh walk gives it.
/// </summary>
public sealed class TaggedSearchTests : IDisposable
{
    private const string Tag = "Finish";
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    public sealed class Fixture
    {
        // a (tagged), b { b1 (tagged), b2 (tagged) }, c
        public readonly GameObject A = Make("a", Tag), B = Make("b"), B1 = Make("b1", Tag), B2 = Make("b2", Tag), C = Make("c");

        /// <summary>
        /// The field initializers have already run in declaration order, so all five objects are
        /// roots here. Moving b1 and b2 leaves the roots a, b, c and the tagged order a, b1, b2.
        /// </summary>
        public Fixture()
        {
            B1.Transform.SetParent(B.Transform, false);
            B2.Transform.SetParent(B.Transform, false);
        }

        private static GameObject Make(string name, string? tag = null)
        {
            var go = new GameObject(name);
            if (tag is not null) go.Tag = tag;
            return go;
        }
    }

    /// <summary>
    /// Rows hold actions, not objects, because the world exists only once the test instance does.
    /// For "made a root", b1 is appended after c, giving a, b2, b1. Each row needs at least one
    /// expected name, since the first is also compared with the single search.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string[]> Changes => new()
    {
        { "tag set", f => f.C.Tag = Tag, ["a", "b1", "b2", "c"] },
        { "tag taken off", f => f.B1.Tag = "Untagged", ["a", "b2"] },
        { "parent switched off", f => f.B.SetActive(false), ["a"] },
        { "object switched off", f => f.B2.SetActive(false), ["a", "b1"] },
        { "moved under another parent", f => f.B1.Transform.SetParent(f.C.Transform), ["a", "b2", "b1"] },
        { "made a root", f => f.B1.Transform.SetParent(null), ["a", "b2", "b1"] },
        { "sibling moved first", f => f.B2.Transform.SetAsFirstSibling(), ["a", "b2", "b1"] },
        { "root moved last", f => f.A.Transform.SetAsLastSibling(), ["b1", "b2", "a"] },
        { "destroyed now", f => EngineObject.DestroyImmediate(f.B1), ["a", "b2"] },
        { "new tagged object", f => new GameObject("d").Tag = Tag, ["a", "b1", "b2", "d"] },
        { "root kept across loads", f => EngineObject.DontDestroyOnLoad(f.A), ["b1", "b2", "a"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_two_searches_shows_in_the_second(string change, Action<Fixture> apply, string[] expected)
    {
        var f = new Fixture();
        var found = new List<GameObject>();
        // Both kinds of answer are kept before the change: the first object alone, and the whole list.
        Assert.Same(f.A, GameObject.FindWithTag(Tag));
        GameObject.FindGameObjectsWithTag(Tag, found);
        Assert.Equal(["a", "b1", "b2"], found.Select(g => g.Name));

        apply(f);
        // Asked before the list search, so this answer cannot lean on a list that has just been
        // brought up to date.
        Assert.Equal(expected[0], GameObject.FindWithTag(Tag)!.Name);
        // The list still holds the three earlier hits, so the search must clear it before filling
        // it.
        GameObject.FindGameObjectsWithTag(Tag, found);
        Assert.True(expected.SequenceEqual(found.Select(g => g.Name)), $"{change}: found {string.Join(", ", found.Select(g => g.Name))}");
        var walked = new List<GameObject>();
        _w.World.FindAllWithTag(Tag, walked);
        Assert.Equal(walked, found);
    }

    [Fact]
    public void A_switched_off_object_switched_on_again_is_found_again()
    {
        var f = new Fixture();
        f.B.SetActive(false);
        Assert.Same(f.A, GameObject.FindWithTag(Tag));
        f.A.SetActive(false);
        Assert.Null(GameObject.FindWithTag(Tag));
        // The last answer was null, and that has to be dropped too: b1 comes back although its own
        // switch was never touched.
        f.B.SetActive(true);
        Assert.Same(f.B1, GameObject.FindWithTag(Tag));
    }

    [Fact]
    public void Repeated_searches_over_an_unchanged_hierarchy_allocate_nothing()
    {
        _ = new Fixture();
        // Room for eight keeps the list from growing while it receives three objects, so its own
        // storage does not enter the measurement.
        var found = new List<GameObject>(8);
        // The first search runs outside the measurement because it may have to walk the hierarchy
        // and set up buffers.
        GameObject.FindGameObjectsWithTag(Tag, found);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) GameObject.FindGameObjectsWithTag(Tag, found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, found.Count);
    }
}
