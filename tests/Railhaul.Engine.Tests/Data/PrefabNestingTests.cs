/*
 * Writes chains and cycles of prefab files and checks how deep the content library follows them.
 * Chain generates P0 to P(n-1), each using the next one, and opens a library on the result; the
 * cycle test writes three files by hand. The tests then call LoadPrefab directly, without loading
 * a scene, and compare error messages, template counts and later loads from the same library.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Data;

/// <summary>
/// Prefabs inside prefabs: a chain as deep as <see cref="ContentLibrary.MaxPrefabNesting"/> loads, a deeper one or a
/// cycle is refused at once with the chain named, and nothing of a refused chain stays cached.
/// </summary>
public sealed class PrefabNestingTests : IDisposable
{
    /// <summary>
    /// The build list and its empty scene only give Open a valid folder; no test here loads the
    /// scene.
    /// </summary>
    private readonly ContentFolder _content = new(("build.json", """{ "scenes": ["Main"] }"""), ("scenes/Main.scene.json", """{ "objects": [] }"""));
    /// <summary>
    /// The library is not installed in this world, as the tests call it directly.
    /// </summary>
    private readonly TestWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    /// <summary>prefabs/P0 holds P1, ... down to the plain P(n-1); as a child of each root, or as each root itself.</summary>
    private ContentLibrary Chain(int n, bool asChild)
    {
        // For n = 3 with asChild, P0 has a child P1, P1 has a child P2, and P2 is plain. Otherwise
        // P0 is a variant of P1 and P1 of P2, each giving the same root object its own name.
        for (int i = 0; i < n; i++)
            _content.Write($"prefabs/P{i}.prefab.json", i == n - 1
                ? $$"""{ "name": "P{{i}}" }"""
                : asChild
                    ? $$"""{ "name": "P{{i}}", "children": [ { "prefab": "prefabs/P{{i + 1}}" } ] }"""
                    : $$"""{ "prefab": "prefabs/P{{i + 1}}", "name": "P{{i}}" }""");
        // Opened after the files are written, so the library sees the complete chain.
        return ContentLibrary.Open(_content.Root);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_as_deep_as_allowed_loads(bool asChild)
    {
        var library = Chain(ContentLibrary.MaxPrefabNesting, asChild);
        var template = library.LoadPrefab("prefabs/P0");
        Assert.Equal("P0", template.Name);
        // Follows first children down from the root. As children, the 64 prefabs give 64 levels;
        // as roots they all merge into one object, so the depth stays 1.
        int depth = 1;
        for (var t = template.Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
        Assert.Equal(asChild ? ContentLibrary.MaxPrefabNesting : 1, depth);
        // Every prefab of the chain loads when asked for on its own as well.
        for (int i = 1; i < ContentLibrary.MaxPrefabNesting; i++) Assert.Equal($"P{i}", library.LoadPrefab($"prefabs/P{i}").Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_deeper_chain_is_refused_naming_it_and_leaves_no_template(bool asChild)
    {
        // One more than allowed: P0 to P64 are 65 prefabs. P63 is the last that fits, so the error
        // is placed at its reference to P64.
        var library = Chain(ContentLibrary.MaxPrefabNesting + 1, asChild);
        int before = library.TemplateScene.RootCount;
        var e = Assert.Throws<DataLoadException>(() => library.LoadPrefab("prefabs/P0"));
        // The chain is shortened to its first four and last four names, which leaves 65 - 8 = 57
        // in the middle.
        Assert.Equal(
            "prefabs/P63.prefab.json: object 'P63', field 'prefab': prefabs nest more than 64 deep: "
            + "prefabs/P0 > prefabs/P1 > prefabs/P2 > prefabs/P3 > ... 57 more ... > prefabs/P61 > prefabs/P62 > prefabs/P63 > prefabs/P64",
            e.Message);
        Assert.Equal(before, library.TemplateScene.RootCount);
        // The rest of the chain is short enough, whichever is read first.
        Assert.NotNull(library.LoadPrefab("prefabs/P1"));
        // P1 is loaded by now and is 64 deep, so P0 on top would make 65. The limit has to count
        // the depth of a prefab that is already loaded, and the message stops there instead of
        // listing the chain again.
        var again = Assert.Throws<DataLoadException>(() => library.LoadPrefab("prefabs/P0"));
        Assert.EndsWith("prefabs nest more than 64 deep: prefabs/P0 > prefabs/P1, which nests 64 deep itself", again.Message);
    }

    /// <summary>
    /// C closes the circle in three ways: as a child, as its own root, and through a component
    /// field that refers to a prefab. The last one places no object, yet it counts as nesting too.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "C", "children": [ { "prefab": "prefabs/A" } ] }""", "object 'C', field 'prefab'")]
    [InlineData("""{ "prefab": "prefabs/A", "name": "C" }""", "object 'C', field 'prefab'")]
    [InlineData("""{ "name": "C", "components": [ { "type": "Probe", "fields": { "prefab": { "prefab": "prefabs/A" } } } ] }""", "object 'C', component 'Probe'")]
    public void A_cycle_is_refused_naming_it_from_every_prefab_in_it(string c, string where)
    {
        _content.Write("prefabs/A.prefab.json", """{ "name": "A", "children": [ { "prefab": "prefabs/B" } ] }""");
        _content.Write("prefabs/B.prefab.json", """{ "name": "B", "children": [ { "prefab": "prefabs/C" } ] }""");
        _content.Write("prefabs/C.prefab.json", c);
        var library = ContentLibrary.Open(_content.Root);
        // All three are asked of one library, so a leftover of an earlier failure would change a
        // later message. ToArray makes the loads run here, in the order A, B, C; each message then
        // starts its circle at the prefab asked for.
        var errors = new[] { "A", "B", "C" }.Select(p => Assert.Throws<DataLoadException>(() => library.LoadPrefab($"prefabs/{p}")).Message).ToArray();
        Assert.Contains($"prefabs/C.prefab.json: {where}", errors[0]);
        Assert.EndsWith("prefabs nest in a cycle: prefabs/A > prefabs/B > prefabs/C > prefabs/A", errors[0]);
        Assert.EndsWith("prefabs nest in a cycle: prefabs/B > prefabs/C > prefabs/A > prefabs/B", errors[1]);
        Assert.EndsWith("prefabs nest in a cycle: prefabs/C > prefabs/A > prefabs/B > prefabs/C", errors[2]);
        Assert.Null(GameObject.Find("A"));
    }
}
