/*
 * Opens temporary content folders with different layers.json files and checks what
 * ContentLibrary.Open accepts, what its errors say and which names Layers holds afterwards.
 * BadFiles supplies the failing files, with Table wrapping their entries in the surrounding JSON.
 * The other tests follow registered names into a loaded scene and its collision pairs, and into
 * further folders that repeat or contradict them. Names outlast the folder that brought them, so a
 * clash with another case would show up as a wrong error here.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Data;

/// <summary>
/// Layer names come from the content's layers.json. The table is process-wide, so every case here uses numbers
/// and names no other test uses.
/// </summary>
public sealed class LayerTableTests
{
    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces of the JSON
    /// can stand as they are.
    /// </summary>
    private static string Table(string entries) => $$"""{ "layers": [ {{entries}} ] }""";

    // Each file has a good entry before the bad one: it must not be named afterwards (all or nothing).
    public static TheoryData<string, string, string, string[]> BadFiles => new()
    {
        { "number out of range", Table("""{ "number": 16, "name": "Near16" }, { "number": 40, "name": "Far" }"""), "Near16",
            new[] { "object 'Far'", "field 'layers[1].number'", "layer 40 is outside 0..31" } },
        { "negative number", Table("""{ "number": 16, "name": "Near16b" }, { "number": -1, "name": "Below" }"""), "Near16b",
            new[] { "object 'Below'", "field 'layers[1].number'", "layer -1 is outside 0..31" } },
        { "number listed twice", Table("""{ "number": 17, "name": "First17" }, { "number": 17, "name": "Second17" }"""), "First17",
            new[] { "object 'Second17'", "field 'layers[1].number'", "layer 17 is listed twice: 'First17' and 'Second17'" } },
        { "name given twice", Table("""{ "number": 18, "name": "Twice" }, { "number": 19, "name": "Twice" }"""), "Twice",
            new[] { "object 'Twice'", "field 'layers[1].name'", "the name 'Twice' is given to layers 18 and 19" } },
        { "an engine layer renamed", Table("""{ "number": 20, "name": "Ok20" }, { "number": 0, "name": "Ground" }"""), "Ok20",
            new[] { "object 'Ground'", "field 'layers[1].number'", "layer 0 is the engine's 'Default'" } },
        { "an engine layer's name taken", Table("""{ "number": 20, "name": "Ok20b" }, { "number": 21, "name": "Ignore Raycast" }"""), "Ok20b",
            new[] { "object 'Ignore Raycast'", "field 'layers[1].name'", "the name 'Ignore Raycast' is already layer 2" } },
        { "a layer without a name", Table("""{ "number": 20, "name": "Ok20c" }, { "number": 21 }"""), "Ok20c",
            new[] { "field 'layers[1].name'", "the layer has no name" } },
        { "a number that is text", Table("""{ "number": 20, "name": "Ok20d" }, { "number": "21", "name": "Texty" }"""), "Ok20d",
            new[] { "object 'Texty'", "field 'layers[1].number'", "expected a whole number 0..31" } },
        { "a misspelt key", Table("""{ "number": 20, "name": "Ok20e" }, { "numbr": 21, "name": "Typo" }"""), "Ok20e",
            new[] { "field 'layers[1].numbr'", "unknown key" } },
        { "no list", """{ "layer": [] }""", "",
            new[] { "expected an object with a list \"layers\"" } },
    };

    /// <summary>
    /// Each row gives its reason, the file text, the name of the good entry and the parts the
    /// message must contain. The good names differ between rows, so a name left behind by one row
    /// cannot fail the check of another. Number 20 can recur because a failed file must leave it
    /// free.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_layer_file_fails_the_open_naming_the_layer_and_field_and_names_nothing(string why, string file, string goodName, string[] expected)
    {
        using var content = new ContentFolder(("layers.json", file));
        // The error is expected from Open itself, before a world or a scene is involved.
        var e = Assert.Throws<DataLoadException>(() => ContentLibrary.Open(content.Root));
        // The message starts with the path inside the content folder, not with the temporary root.
        Assert.StartsWith("layers.json: ", e.Message);
        foreach (var part in expected) Assert.Contains(part, e.Message);
        // NameToLayer gives a negative number for an unknown name. The "no list" row has no good
        // entry, so its empty name skips this check.
        if (goodName.Length > 0) Assert.True(Layers.NameToLayer(goodName) < 0, $"{why}: '{goodName}' was named although the file failed");
    }

    [Fact]
    public void Scene_data_and_the_collision_matrix_use_the_names_the_content_registers()
    {
        using var content = new ContentFolder(
            ("layers.json", Table("""{ "number": 24, "name": "Winch" }, { "number": 25, "name": "Hook" }""")),
            ("build.json", """{ "scenes": ["Yard"] }"""),
            ("scenes/Yard.scene.json", """
                { "objects": [
                    { "name": "Crane", "layer": "Winch", "children": [ { "name": "Tip", "layer": "Hook" } ] },
                    { "name": "Matrix", "components": [ { "type": "PhysicsLayerSettings", "fields": {
                        "ignoredPairs": [ { "layerA": "Winch", "layerB": "Hook" } ] } } ] }
                ] }
                """));
        // Declared after the content folder and therefore disposed first, so the world ends before
        // its files are deleted.
        using var w = new TestWorld();
        // Opening registers the layer names, which must happen before the scene that uses them is
        // loaded. Install then connects the library to this world.
        var library = ContentLibrary.Open(content.Root);
        library.Install(w.World);
        // The table lists this file's entries in file order, without the engine's own layers.
        Assert.Equal(new[] { (24, "Winch"), (25, "Hook") }, library.LayerTable);
        Assert.Equal("Winch", Layers.LayerToName(24));

        var op = w.World.Scenes.LoadSceneAsync("Yard");
        // The load is asynchronous and needs a frame to finish before the scene can be looked up.
        w.Frames(1);
        // Checked before the scene is used, so a failed load shows its own error rather than a
        // null reference below.
        Assert.Null(op.Error);
        var crane = w.World.Scenes.GetSceneByName("Yard")!.GetRoot(0);
        Assert.Equal(24, crane.Layer);
        // The nested object names its own layer and gets 25; it does not take over its parent's
        // 24.
        Assert.Equal(25, crane.Transform.GetChild(0).GameObject.Layer);
        // The PhysicsLayerSettings component in the scene lists this pair by name, so a true
        // result means Winch and Hook were resolved to 24 and 25.
        Assert.True(Engine.Physics.Physics.GetIgnoreLayerCollision(24, 25));
        // Winch against itself was not listed, so it still collides: the pair is set alone, not
        // the whole layer.
        Assert.False(Engine.Physics.Physics.GetIgnoreLayerCollision(24, 24));
    }

    [Fact]
    public void Another_folder_may_repeat_a_registered_layer_but_not_rename_it()
    {
        using var first = new ContentFolder(("layers.json", Table("""{ "number": 26, "name": "Pulley" }""")));
        using var same = new ContentFolder(("layers.json", Table("""{ "number": 26, "name": "Pulley" }""")));
        using var renamed = new ContentFolder(("layers.json", Table("""{ "number": 26, "name": "Block" }""")));
        using var moved = new ContentFolder(("layers.json", Table("""{ "number": 27, "name": "Pulley" }""")));
        ContentLibrary.Open(first.Root);
        // The same number with the same name is no conflict, so this second open must pass without
        // an error.
        ContentLibrary.Open(same.Root);

        // Here the number is taken and the name is new, so the error points at the number field
        // and gives the registered name.
        var e = Assert.Throws<DataLoadException>(() => ContentLibrary.Open(renamed.Root));
        Assert.Equal("layers.json: object 'Block', field 'layers[0].number': layer 26 is already named 'Pulley'", e.Message);
        // The opposite clash: the number is free but the name belongs to layer 26, so the error
        // points at the name field.
        e = Assert.Throws<DataLoadException>(() => ContentLibrary.Open(moved.Root));
        Assert.Equal("layers.json: object 'Pulley', field 'layers[0].name': the name 'Pulley' is already layer 26", e.Message);
        // After both failures the first registration still stands, and layer 27 has no name, which
        // LayerToName reports as an empty string.
        Assert.Equal(26, Layers.NameToLayer("Pulley"));
        Assert.Equal("", Layers.LayerToName(27));
    }
}
