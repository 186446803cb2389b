/*
 * Feeds broken scenes, prefabs, data assets and build lists to the content library and checks both
 * the error text and what is left in memory afterwards. The constructor opens a temporary content
 * folder and installs the library in a test world; a test then overwrites a file or names one that
 * is broken from the start, and triggers a load. Scene faults come back in the operation's Error
 * after a frame, while Resources.Load, LoadPrefab and Open throw DataLoadException directly. The
 * test runner builds a new instance for each case, so folder, world and library are never shared
 * between cases.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Data;

/// <summary>Broken content gives an error naming the file, object, component and field, and leaves nothing behind.</summary>
public sealed class LoadErrorTests : IDisposable
{
    /// <summary>
    /// Both scenes start out empty and valid because Open refuses a build list whose scene file
    /// does not exist; the tests write the broken text only afterwards. The order Broken, Good
    /// matters too, since one expected message lists the known scenes in that order.
    /// </summary>
    private readonly ContentFolder _content = new(
        ("build.json", """{ "scenes": ["Broken", "Good"] }"""),
        ("scenes/Good.scene.json", """{ "objects": [] }"""),
        ("scenes/Broken.scene.json", """{ "objects": [] }"""),
        ("prefabs/Box.prefab.json", """{ "name": "Box", "components": [ { "type": "Probe" } ], "children": [ { "name": "Lid" } ] }"""),
        ("prefabs/BadBox.prefab.json", """{ "name": "BadBox", "components": [ { "type": "Probe", "fields": { "count": "many" } } ] }"""),
        ("prefabs/Loop.prefab.json", """{ "name": "Loop", "children": [ { "prefab": "prefabs/Loop" } ] }"""),
        ("Resources/Other.asset.json", """{ "type": "OtherAsset" }"""),
        ("Resources/Broken.asset.json", """{ "type": "TestAsset", "fields": { "value": "high" } }"""),
        ("Resources/PointsAtBroken.asset.json", """{ "type": "TestAsset", "fields": { "next": { "asset": "Broken" } } }"""),
        ("Resources/Typo.asset.json", """{ "type": "TestAset" }"""));

    /// <summary>
    /// Created before the constructor body runs, as Install needs a world that already exists.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly ContentLibrary _library;

    public LoadErrorTests()
    {
        // Open reads build.json and throws on a bad list, so this folder's own list has to be
        // valid.
        _library = ContentLibrary.Open(_content.Root);
        // Until the library is installed, the world's scene loads and the static Resources calls
        // have no link to this folder.
        _library.Install(_w.World);
    }

    /// <summary>
    /// Runs after each case, also when an assertion failed, so no world or folder carries over into
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    // A probe object "p" and a plain object "plain" come first in every case; the case adds its objects after them.
    private const string Head = """
        { "id": "plain", "name": "Plain" },
        { "id": "pp", "name": "P", "components": [ { "type": "Probe", "id": "p" } ] },
        """;

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay as JSON.
    /// Probe("\"count\": 1.5") gives an object "Obj" with one Probe whose fields are { "count": 1.5
    /// }. The text goes in unescaped and must be valid JSON members.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "name": "Obj", "components": [ { "type": "Probe", "fields": { {{fields}} } } ] }""";

    /// <summary>
    /// The target is the sound probe "p" from Head, which leaves the text passed in as the only
    /// possible fault. As the call is the first entry of the list, errors are expected at field
    /// onValue[0].
    /// </summary>
    private static string Call(string call) => Probe($$"""
        "onValue": [ { "target": { "ref": "p" }, {{call}} } ]
        """);

    /// <summary>
    /// Each row holds a label, the JSON of one object, and the pieces the message must contain. The
    /// number rows cover separate limits: 1e400 is beyond a double, 1E+39 fits a double but not a
    /// float (about 3.4e38 at most), and 4294967296 is 2 to the power 32, too big for an Int32.
    /// Field paths use dots for records and indexes for lists, as in stats.hp and numbers[1]. A new
    /// row should hold a single fault, or the message may be about another one.
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "unknown component type", """{ "name": "Obj", "components": [ { "type": "NoSuchThing" } ] }""",
            new[] { "object 'Obj'", "component 'NoSuchThing'", "unknown type 'NoSuchThing'" } },
        { "ambiguous short type name", """{ "name": "Obj", "components": [ { "type": "Twin" } ] }""",
            new[] { "type name 'Twin' is ambiguous", "Railhaul.Engine.Tests.Data.Twin", "Railhaul.Engine.Tests.Data.Elsewhere.Twin" } },
        { "not a component", """{ "name": "Obj", "components": [ { "type": "TestAsset" } ] }""",
            new[] { "component 'TestAsset'", "is not a component" } },
        { "the transform as a component", """{ "name": "Obj", "components": [ { "type": "Transform" } ] }""",
            new[] { "every object has its transform" } },
        { "unknown field", Probe("\"cuont\": 1"),
            new[] { "component 'Probe'", "field 'cuont'", "Probe has no field 'cuont'", "count" } },
        { "private field not saved", Probe("\"_hidden\": 1"),
            new[] { "field '_hidden'", "not scene data" } },
        { "text for a number", Probe("\"count\": \"three\""),
            new[] { "field 'count'", "expected a whole number, found the text \"three\"" } },
        { "fraction for a whole number", Probe("\"count\": 1.5"),
            new[] { "field 'count'", "expected a whole number, found the number 1.5" } },
        { "number beyond the double range", Probe("\"speed\": 1e400"),
            new[] { "field 'speed'", "the number 1e400 is too large: it would read as infinity" } },
        { "number beyond the float range", Probe("\"speed\": 1E+39"),
            new[] { "field 'speed'", "the number 1E+39 is too large for a float" } },
        { "lowest double in a float", Probe("\"speed\": -1e308"),
            new[] { "field 'speed'", "the number -1e308 is too large for a float" } },
        { "vector component beyond the float range", """{ "name": "Obj", "position": [0, 1e39, 0] }""",
            new[] { "object 'Obj'", "field 'position[1]'", "the number 1e39 is too large for a float" } },
        { "whole number beyond its type", Probe("\"count\": 4294967296"),
            new[] { "field 'count'", "4294967296 does not fit in a Int32" } },
        { "whole number beyond every type", Probe("\"numbers\": [1, 1e400]"),
            new[] { "field 'numbers[1]'", "the number 1e400 does not fit in a Int32" } },
        { "rotation of length zero", """{ "name": "Obj", "rotation": [0, 0, 0, 0] }""",
            new[] { "object 'Obj'", "field 'rotation'", "is no rotation" } },
        { "number for text", Probe("\"label\": 3"),
            new[] { "field 'label'", "expected text" } },
        { "unknown enum value", Probe("\"mood\": \"Happy\""),
            new[] { "field 'mood'", "unknown Mood value 'Happy' (known: Calm, Angry)" } },
        { "enum by number", Probe("\"mood\": 1"),
            new[] { "field 'mood'", "expected the name of a Mood value" } },
        { "short vector", Probe("\"offset\": [1, 2]"),
            new[] { "field 'offset'", "expected [x, y, z], found a list of 2" } },
        { "bad colour", Probe("\"tint\": \"orange\""),
            new[] { "field 'tint'", "expected a colour" } },
        { "nested record field", Probe("\"stats\": { \"hp\": \"lots\" }"),
            new[] { "field 'stats.hp'", "expected a whole number" } },
        { "unknown field in a record", Probe("\"stats\": { \"mana\": 1 }"),
            new[] { "field 'stats.mana'", "Stats has no field 'mana'" } },
        { "list element", Probe("\"numbers\": [1, \"x\"]"),
            new[] { "field 'numbers[1]'", "expected a whole number" } },
        { "missing reference", Probe("\"other\": { \"ref\": \"nobody\" }"),
            new[] { "field 'other'", "no object or component with id 'nobody'" } },
        { "referenced object lacks the component", Probe("\"partner\": { \"ref\": \"plain\" }"),
            new[] { "field 'partner'", "'plain' has no Probe component" } },
        { "reference of the wrong kind", Probe("\"asset\": { \"ref\": \"plain\" }"),
            new[] { "field 'asset'", "'plain' is a GameObject, the field needs a TestAsset" } },
        { "reference to a missing child", Probe("\"anchor\": { \"ref\": \"plain\", \"path\": \"Nope\" }"),
            new[] { "field 'anchor'", "'plain' has no child 'Nope'" } },
        { "plain value for a reference", Probe("\"other\": \"Plain\""),
            new[] { "field 'other'", "expected a reference" } },
        { "missing data asset", Probe("\"asset\": { \"asset\": \"Nope\" }"),
            new[] { "field 'asset'", "no data asset 'Nope'" } },
        { "data asset of the wrong type", Probe("\"asset\": { \"asset\": \"Other\" }"),
            new[] { "field 'asset'", "asset 'Other' is a OtherAsset, the field needs a TestAsset" } },
        { "broken data asset", Probe("\"asset\": { \"asset\": \"Broken\" }"),
            new[] { "field 'asset'", "Resources/Broken.asset.json", "field 'value'", "expected a whole number" } },
        { "missing sprite", Probe("\"icon\": { \"sprite\": \"Images/none.png\" }"),
            new[] { "field 'icon'", "no image file 'Images/none.png'" } },
        { "path out of the content folder", Probe("\"icon\": { \"sprite\": \"../secret.png\" }"),
            new[] { "field 'icon'", "not a plain relative path" } },
        { "scene not in the build list", Probe("\"scene\": \"Nowhere\""),
            new[] { "field 'scene'", "scene 'Nowhere' is not in the build list (Broken, Good)" } },
        { "unknown operation", Call("\"method\": \"Pong\""),
            new[] { "field 'onValue[0]'", "Probe has no operation 'Pong'" } },
        { "operation of another argument type", Call("\"method\": \"SetText\""),
            new[] { "field 'onValue[0]'", "'SetText'", "taking Int32" } },
        { "fixed argument of another type", Call("\"method\": \"Receive\", \"value\": \"ten\""),
            new[] { "field 'onValue[0]'", "'Receive'", "taking String" } },
        { "unknown argument mode", Call("\"method\": \"Receive\", \"argument\": \"integer\""),
            new[] { "field 'onValue[0].argument'", "unknown argument 'integer'" } },
        { "fixed argument without a value", Call("\"method\": \"Receive\", \"argument\": \"int\""),
            new[] { "field 'onValue[0]'", "needs its \"value\"" } },
        { "call without a target", Probe("\"onPing\": [ { \"method\": \"Ping\" } ]"),
            new[] { "field 'onPing[0]'", "no \"target\"" } },
        { "call target missing", Probe("\"onPing\": [ { \"target\": { \"ref\": \"gone\" }, \"method\": \"Ping\" } ]"),
            new[] { "field 'onPing[0].target'", "no object or component with id 'gone'" } },
        { "field written twice", Probe("\"count\": 1, \"count\": 2"),
            new[] { "component 'Probe'", "key 'count' is written twice" } },
        { "object key written twice", """{ "name": "Obj", "position": [0, 0, 0], "position": [1, 0, 0] }""",
            new[] { "object 'Obj'", "key 'position' is written twice" } },
        { "misspelt object key", """{ "name": "Obj", "postion": [0, 0, 0] }""",
            new[] { "object 'Obj'", "unknown key 'postion'" } },
        { "unknown layer", """{ "name": "Obj", "layer": "Nope" }""",
            new[] { "object 'Obj'", "field 'layer'", "unknown layer 'Nope' (layers are named in layers.json)" } },
        { "id used twice", """{ "id": "plain", "name": "Obj" }""",
            new[] { "object 'Obj'", "id 'plain' is used twice" } },
        { "error deep in the tree", """{ "name": "Root", "children": [ { "name": "Child", "components": [ { "type": "Probe", "fields": { "flag": 1 } } ] } ] }""",
            new[] { "object 'Root/Child'", "component 'Probe'", "field 'flag'", "expected true or false" } },
        { "missing prefab", """{ "prefab": "prefabs/Nope" }""",
            new[] { "prefab 'prefabs/Nope' cannot be loaded", "no such prefab file" } },
        { "broken prefab", """{ "prefab": "prefabs/BadBox" }""",
            new[] { "prefabs/BadBox.prefab.json", "object 'BadBox'", "field 'count'" } },
        { "prefab that contains itself", """{ "prefab": "prefabs/Loop" }""",
            new[] { "prefab 'prefabs/Loop' cannot be loaded", "prefabs/Loop.prefab.json: object 'Loop', field 'prefab': prefabs nest in a cycle: prefabs/Loop > prefabs/Loop" } },
        { "override of a missing child", """{ "prefab": "prefabs/Box", "overrides": [ { "path": "Nope", "active": false } ] }""",
            new[] { "object 'Box'", "prefab 'prefabs/Box' has no child 'Nope'" } },
        { "override of a missing component", """{ "prefab": "prefabs/Box", "overrides": [ { "path": "Lid", "component": "Probe", "fields": { "count": 1 } } ] }""",
            new[] { "object 'Box/Lid'", "component 'Probe'", "has no Probe component" } },
        { "override of a bad field", """{ "prefab": "prefabs/Box", "overrides": [ { "component": "Probe", "fields": { "count": true } } ] }""",
            new[] { "object 'Box'", "component 'Probe'", "field 'count'", "expected a whole number, found true" } },
        { "overrides without a prefab", """{ "name": "Obj", "overrides": [] }""",
            new[] { "\"overrides\" needs a \"prefab\"" } },
    };

    /// <summary>
    /// Runs once for each row of Cases. The load has to fail as a whole: although the two objects
    /// from Head are sound, they must not survive the fault in the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_scene_data_names_where_and_what(string why, string objectEntry, string[] expectedParts)
    {
        // Writing after Open works because a scene file is read when it is loaded. Head ends in a
        // comma, so the case's object follows as the third entry of the list.
        _content.Write("scenes/Broken.scene.json", $$"""{ "objects": [ {{Head}} {{objectEntry}} ] }""");
        // A sound scene is requested alongside the broken one, to show that one failure does not
        // spread to another load in progress.
        var good = _w.World.Scenes.LoadSceneAsync("Good");
        var op = _w.World.Scenes.LoadSceneAsync("Broken");
        // Loads advance with the world's frames, and one frame is enough for both. A load error
        // must not escape from here; it belongs in the operation.
        _w.Frames(1);

        // The label is passed as the failure text, so a load that hangs says which case it was.
        Assert.True(op.IsDone, why);
        var error = Assert.IsType<DataLoadException>(op.Error);
        // The scene file leads the message even when the fault sits in a prefab or data asset it
        // uses; the inner file is then named further on.
        Assert.StartsWith("scenes/Broken.scene.json", error.Message);
        // The pieces are looked for one by one, so their order and the words between them are free
        // to change.
        foreach (var part in expectedParts) Assert.Contains(part, error.Message);
        // Nothing half-loaded stays: the scene is not there, and no object of it is found.
        Assert.Null(_w.World.Scenes.GetSceneByName("Broken"));
        Assert.Null(good.Error);
        // "Plain" comes from Head and is valid by itself, so finding it would mean that objects
        // built before the fault had stayed.
        Assert.Null(Railhaul.Engine.Objects.GameObject.Find("Plain"));
        // Inactive objects are included because a probe that was built but not yet activated would
        // otherwise go unnoticed.
        Assert.Null(EngineObject.FindFirstObjectOfType<Probe>(includeInactive: true));
    }

    /// <summary>
    /// These faults concern the file as a whole, not one object. In the first row the comma after
    /// the object is permitted; what breaks the JSON is the last bracket, a ] where the outer }
    /// belongs. The other two parse, but have the wrong key or a list at the top.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A" }, ] ]""", "not valid JSON")]
    [InlineData("""{ "things": [] }""", "unknown key 'things' in scene")]
    [InlineData("""[ { "name": "A" } ]""", "expected a scene")]
    public void Broken_scene_files(string text, string expected)
    {
        // Replaces the empty scene that let the constructor open the folder.
        _content.Write("scenes/Broken.scene.json", text);
        var op = _w.World.Scenes.LoadSceneAsync("Broken");
        _w.Frames(1);
        // Even text that is not JSON has to arrive as a DataLoadException, not as the parser's own
        // exception type.
        var error = Assert.IsType<DataLoadException>(op.Error);
        Assert.Contains("scenes/Broken.scene.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// PointsAtBroken is sound in itself, but its field "next" leads to Broken, whose "value" is
    /// text where a number belongs. The failure has to travel up to the asset that was asked for,
    /// and neither of the two may be kept.
    /// </summary>
    [Fact]
    public void A_broken_data_asset_is_an_error_every_time_and_nothing_that_depends_on_it_is_kept()
    {
        // The message must name both files: the one asked for, and the one to repair.
        var first = Assert.Throws<DataLoadException>(() => Resources.Load<TestAsset>("PointsAtBroken"));
        Assert.Contains("Resources/PointsAtBroken.asset.json", first.Message);
        Assert.Contains("Resources/Broken.asset.json", first.Message);
        // Not cached half-filled: asking again reads again and fails again.
        Assert.Throws<DataLoadException>(() => Resources.Load<TestAsset>("PointsAtBroken"));
        // Asked for directly after it failed as a dependency, the inner asset must fail again and
        // not come back as a half-filled instance.
        Assert.Throws<DataLoadException>(() => Resources.Load<TestAsset>("Broken"));
        // The form without a type argument takes the type from the file, so a misspelt type name
        // is an error and not a null result.
        var typo = Assert.Throws<DataLoadException>(() => Resources.Load("Typo"));
        Assert.Contains("unknown type 'TestAset'", typo.Message);

        // Once the file is fixed the asset loads.
        _content.Write("Resources/Broken.asset.json", """{ "type": "TestAsset", "fields": { "value": 3 } }""");
        // PointsAtBroken was not rewritten, so this passes only if its earlier failures left
        // nothing cached. The 3 is read through "next" from the repaired file.
        Assert.Equal(3, Resources.Load<TestAsset>("PointsAtBroken")!.next!.value);
    }

    /// <summary>
    /// BadBox fails while its fields are filled, when an object for it may already exist in the
    /// template scene. The number of roots there shows whether it was removed.
    /// </summary>
    [Fact]
    public void A_broken_prefab_leaves_no_template_behind()
    {
        // Counted before the first attempt and compared, so the test does not depend on the
        // template scene being empty.
        int before = _library.TemplateScene.RootCount;
        Assert.Throws<DataLoadException>(() => _library.LoadPrefab("prefabs/BadBox"));
        // The second attempt must throw as well: a prefab that failed may not be answered from a
        // cache.
        Assert.Throws<DataLoadException>(() => _library.LoadPrefab("prefabs/BadBox"));
        Assert.Equal(before, _library.TemplateScene.RootCount);
    }

    /// <summary>
    /// A bad build list is refused by Open, before any scene is asked for. The rows are a name used
    /// twice, a name that climbs out of the folder, a scene without a file, and an absolute file
    /// path.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["A", "A"] }""", "listed twice")]
    [InlineData("""{ "scenes": ["../etc/A"] }""", "cannot be a file name")]
    [InlineData("""{ "scenes": ["Missing"] }""", "scene file 'scenes/Missing.scene.json' does not exist")]
    [InlineData("""{ "scenes": [ { "name": "A", "file": "/etc/passwd" } ] }""", "not a relative path")]
    public void Broken_build_lists(string text, string expected)
    {
        // Uses a folder of its own, since the one of the class was opened with a valid list. Scene
        // A exists here, so the rows that list it fail for the reason they name and not for a
        // missing file.
        using var content = new ContentFolder(("build.json", text), ("scenes/A.scene.json", """{ "objects": [] }"""));
        var error = Assert.Throws<DataLoadException>(() => ContentLibrary.Open(content.Root));
        // The message starts with the list's own file, also when the complaint is about a scene
        // file that the list names.
        Assert.StartsWith("build.json", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
