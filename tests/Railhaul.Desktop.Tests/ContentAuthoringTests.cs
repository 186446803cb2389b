/*
 * Runs ContentAuthoring.Run and CheckAll against a small content tree that the constructor writes
 * to a temporary folder, opens as a library and installs in a host's world. Run takes a file, an
 * object path, a component type and a method name; the tests compare the changes it reports with
 * the file's text, or with the scene or asset loaded afterwards. The components declared first
 * supply the operations and references that the JSON names by type. Expected numbers follow from
 * the Scale and Row texts, so change them together.
 */
using System.Numerics;
using Railhaul.Author;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Desktop.Tests;

/// <summary>An authoring-time operation of the kind an inspector button runs: lays out the children and lists them.</summary>
public class Layouter : Component
{
    /// <summary>
    /// The Row prefab sets no step, so its layout uses this 1; the Scale object sets 2.5.
    /// </summary>
    public float step = 1f;
    public List<Transform> placed = new();
    public int runs;

    /// <summary>
    /// Child i goes to z = step * i with x and y zeroed: at step 2.5, three children land at 0, 2.5
    /// and 5. Clearing the list first keeps a repeated run from listing children twice.
    /// </summary>
    public void Spread()
    {
        placed.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.LocalPosition = new Vector3(0, 0, step * i);
            placed.Add(child);
        }
        // Saved like the other fields, so reading 1 after a load shows that the operation ran once
        // and its count reached the file.
        runs++;
    }

    public void Nothing() { }

    /// <summary>
    /// Changes the hierarchy instead of existing values, which Run refuses with "added objects".
    /// </summary>
    public void Grow() => new GameObject("Extra").Transform.SetParent(Transform, false);
}

/// <summary>Holds a reference into a prefab instance, which an operation elsewhere must leave pointing where it did.</summary>
public class Keeper : Component
{
    public Transform? anchor;
}

public class Tally : DataAsset
{
    public int value;

    public void Double() => value *= 2;
}

/// <summary>The authoring command runs an operation on loaded content and writes what it changed back into the file.</summary>
public sealed class ContentAuthoringTests : IDisposable
{
    /// <summary>
    /// Root order matters: the tests fetch Scale, the Row instance and Keeper as roots 0, 1 and 2.
    /// B starts at 9 on all three axes, so a layout that wrote only z would be noticed.
    /// </summary>
    private const string Scale = """
        {
          "objects": [
            { "name": "Scale", "components": [ { "type": "Layouter", "fields": { "step": 2.5 } } ],
              "children": [ { "name": "A" }, { "name": "B", "position": [9, 9, 9] }, { "name": "C" } ] },
            { "id": "row", "prefab": "prefabs/Row", "position": [0, 5, 0] },
            { "name": "Keeper", "components": [ { "type": "Keeper", "fields": { "anchor": { "ref": "row", "path": "Second" } } } ] }
          ]
        }
        """;

    private const string Row = """
        { "name": "Row", "components": [ { "type": "Layouter" } ], "children": [ { "name": "First" }, { "name": "Second" } ] }
        """;

    private readonly TempFolder _content = new("railhaul-authoring-");
    private readonly EngineHost _host = new(new World { RethrowExceptions = true });
    private readonly ContentLibrary _library;

    private static readonly (string Path, string Text)[] s_files =
    {
        ("build.json", """{ "scenes": ["Scale"] }"""),
        ("scenes/Scale.scene.json", Scale),
        ("prefabs/Row.prefab.json", Row),
        ("Resources/Numbers.asset.json", """{ "type": "Tally", "fields": { "value": 21 } }"""),
    };

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from these texts whatever
    /// another one wrote.
    /// </summary>
    public ContentAuthoringTests()
    {
        foreach (var (path, text) in s_files) Write(path, text);
        _library = ContentLibrary.Open(_content.Path);
        _library.Install(_host.World);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Creates the parent folders first, because WriteAllText does not. An existing file is
    /// replaced, which the content check uses to break the scene.
    /// </summary>
    private void Write(string path, string text)
    {
        var full = Path.Combine(_content.Path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private string Read(string path) => File.ReadAllText(Path.Combine(_content.Path, path));

    private Railhaul.Engine.Scenes.Scene LoadScale()
    {
        // The load is asynchronous and one frame must complete it. The error is asserted before
        // the lookup, so bad content shows its own message instead of a null scene.
        var op = _host.World.Scenes.LoadSceneAsync("Scale");
        _host.RunFrame(1f / 60f);
        Assert.Null(op.Error);
        return _host.World.Scenes.GetSceneByName("Scale")!;
    }

    [Fact]
    public void Changed_positions_and_fields_are_written_into_the_entries_and_read_back()
    {
        var changes = ContentAuthoring.Run(_library, "scenes/Scale.scene.json", "Scale", "Layouter", "Spread");
        Assert.Contains(changes, c => c.Contains("object 'Scale/C': position = [0,0,5]"));
        Assert.Contains(changes, c => c.Contains("field 'placed'"));
        Assert.True(World_is_current_again());

        // The scene is loaded only after Run has returned, so the values below have been through
        // the written file.
        var scale = LoadScale().GetRoot(0);
        var layouter = scale.GetComponent<Layouter>()!;
        Assert.Equal(new[] { 0f, 2.5f, 5f }, Enumerable.Range(0, 3).Select(i => scale.Transform.GetChild(i).LocalPosition.Z));
        Assert.Equal(new Vector3(0, 0, 2.5f), scale.Transform.Find("B")!.LocalPosition);
        Assert.Equal(Enumerable.Range(0, 3).Select(scale.Transform.GetChild), layouter.placed);
        Assert.Equal(1, layouter.runs);
        Assert.Equal(2.5f, layouter.step);
    }

    [Fact]
    public void Changes_inside_a_prefab_instance_become_overrides_and_the_prefab_file_is_untouched()
    {
        var prefabBefore = Read("prefabs/Row.prefab.json");
        // The scene entry gives the instance only an id, so it is addressed by the name of the
        // prefab's root, "Row".
        ContentAuthoring.Run(_library, "scenes/Scale.scene.json", "Row", "Layouter", "Spread");
        Assert.Equal(prefabBefore, Read("prefabs/Row.prefab.json"));
        Assert.Contains("\"overrides\"", Read("scenes/Scale.scene.json"));

        var scene = LoadScale();
        var row = scene.GetRoot(1);
        Assert.Equal(new Vector3(0, 5, 0), row.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 1), row.Transform.Find("Second")!.LocalPosition);
        // Skip(1) drops the row itself, leaving First and Second: the list holds children only, in
        // child order.
        Assert.Equal(new[] { row.Transform, row.Transform.Find("First")!, row.Transform.Find("Second")! }.Skip(1), row.GetComponent<Layouter>()!.placed);
        Assert.Same(row.Transform.Find("Second"), scene.GetRoot(2).GetComponent<Keeper>()!.anchor); // other references still hold
    }

    [Fact]
    public void An_operation_that_changes_nothing_leaves_the_file_as_it_was()
    {
        var before = Read("scenes/Scale.scene.json");
        Assert.Empty(ContentAuthoring.Run(_library, "scenes/Scale.scene.json", "Scale", "Layouter", "Nothing"));
        // Compares the whole text, so even a rewrite with different formatting would fail.
        Assert.Equal(before, Read("scenes/Scale.scene.json"));
    }

    [Fact]
    public void A_data_asset_operation_writes_the_asset_fields()
    {
        // Object path and component are null because the operation is on the asset itself; 21
        // doubled gives 42.
        var changes = ContentAuthoring.Run(_library, "Resources/Numbers.asset.json", null, null, "Double");
        Assert.Equal(new[] { "Resources/Numbers.asset.json: field 'value' = 42" }, changes);
        Assert.Equal(42, Resources.Load<Tally>("Numbers")!.value);
    }

    /// <summary>
    /// Each case fails at a different point: finding the object, the component, the method, and
    /// last the result. Keeper exists in the scene but on another object, so the search must stay
    /// on the one named. Grow is refused for what it did, and the file must still be unchanged.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Layouter", "Spread", "has no object 'Nowhere'")]
    [InlineData("Scale", "Keeper", "Spread", "has no Keeper component")]
    [InlineData("Scale", "Layouter", "Fly", "no parameterless operation 'Fly'")]
    [InlineData("Scale", "Layouter", "Grow", "added objects")]
    public void Operations_that_cannot_run_or_be_written_are_refused_and_nothing_is_written(string path, string component, string operation, string expected)
    {
        var before = Read("scenes/Scale.scene.json");
        var e = Assert.Throws<InvalidOperationException>(() => ContentAuthoring.Run(_library, "scenes/Scale.scene.json", path, component, operation));
        Assert.Contains(expected, e.Message);
        Assert.Equal(before, Read("scenes/Scale.scene.json"));
    }

    [Fact]
    public void The_content_check_reports_every_broken_file_and_accepts_good_ones()
    {
        Assert.Empty(ContentAuthoring.CheckAll(_library));
        Write("prefabs/Bad.prefab.json", """{ "name": "Bad", "components": [ { "type": "Nope" } ] }""");
        Write("Resources/Bad.asset.json", """{ "type": "Tally", "fields": { "value": "x" } }""");
        Write("scenes/Scale.scene.json", """{ "objects": [ { "name": "A", "postion": [0, 0, 0] } ] }""");
        var errors = ContentAuthoring.CheckAll(_library);
        // One fault per file: an unknown type, text in an int field and a misspelt key. Exactly
        // three errors also means that the untouched Row and Numbers files are not reported.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("scenes/Scale.scene.json") && e.Contains("unknown key 'postion'"));
        Assert.Contains(errors, e => e.StartsWith("prefabs/Bad.prefab.json") && e.Contains("unknown type 'Nope'"));
        Assert.Contains(errors, e => e.StartsWith("Resources/Bad.asset.json") && e.Contains("field 'value'"));
        Assert.True(World_is_current_again());
    }

    /// <summary>
    /// World.Current is shared static state, so authoring and checking must hand it back to this
    /// host's world when they finish.
    /// </summary>
    private bool World_is_current_again() => ReferenceEquals(Railhaul.Engine.Hosting.World.Current, _host.World);
}
