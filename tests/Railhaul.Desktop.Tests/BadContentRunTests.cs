using Railhaul.Author;
using Railhaul.Engine.Data;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The shipped content with one fault put in: the content check names it, and a headless run stops or exits 1
/// instead of reporting success.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class BadContentRunTests : IDisposable
{
    // The level manager's list as the shipped persistent scene holds it, however many levels that is.
    private static readonly string Levels = System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Path.Combine(GameSession.DefaultContentDirectory, "scenes", "Persistent.scene.json")), "\"levels\": \\[[^\\]]*\\]").Value;
    private const string Cart = "\"name\": \"Cart 1\", \"position\": [0.0, 0, 16.0]";

    private readonly TempFolder _content = new("railhaul-content-");
    private readonly TempFolder _data = new("railhaul-data-");

    public BadContentRunTests() => Folders.Copy(GameSession.DefaultContentDirectory, _content.Path);

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>Replaces <paramref name="from"/> (which must be there) with <paramref name="to"/>; with no <paramref name="from"/> the whole file.</summary>
    private void Edit(string file, string? from, string to)
    {
        var path = Path.Combine(_content.Path, file);
        var text = File.ReadAllText(path);
        if (from is not null) Assert.Contains(from, text);
        File.WriteAllText(path, from is null ? to : text.Replace(from, to));
    }

    public static TheoryData<string, string?, string, string[]> Faults => new()
    {
        { "scenes/Persistent.scene.json", Levels, "\"levels\": [\"Persistent\"]",
            new[] { "scenes/Persistent.scene.json", "object 'LevelManager'", "levels[0]: 'Persistent' is the persistent scene" } },
        { "scenes/Persistent.scene.json", Levels, "\"levels\": []",
            new[] { "scenes/Persistent.scene.json", "the level list \"levels\" is empty" } },
        { "build.json", null, "{ \"scenes\": [] }",
            new[] { "build.json", "the build list is empty" } },
        { "scenes/Level 1.scene.json", Cart, "\"name\": \"Cart 1\", \"position\": [1e400, 0, 16.0]",
            new[] { "scenes/Level 1.scene.json", "object 'Course/Cart 1'", "field 'position[0]'", "the number 1e400 is too large" } },
        { "prefabs/Cart.prefab.json", "\"_mass\": 1.0", "\"_mass\": 1E+39",
            new[] { "prefabs/Cart.prefab.json", "component 'Rigidbody'", "field '_mass'", "the number 1E+39 is too large for a float" } },
        { "scenes/Level 1.scene.json", "\"layer\": \"Track\"", "\"layer\": \"Trak\"",
            new[] { "scenes/Level 1.scene.json", "field 'layer'", "unknown layer 'Trak'" } },
    };

    private const string RivalLayer = "{\"number\": 14, \"name\": \"Rival\"}";

    // The layer table is read as the folder opens, so these stop the run before any scene is read.
    public static TheoryData<string, string, string> LayerFaults => new()
    {
        { RivalLayer, "{\"number\": 40, \"name\": \"Rival\"}", "layers.json: object 'Rival', field 'layers[6].number': layer 40 is outside 0..31" },
        { RivalLayer, "{\"number\": 13, \"name\": \"Rival\"}", "layers.json: object 'Rival', field 'layers[6].number': layer 13 is listed twice: 'Bullet' and 'Rival'" },
        { RivalLayer, "{\"number\": 15, \"name\": \"Rival\", \"colour\": \"red\"}", "layers.json: field 'layers[6].colour': unknown key" },
        // A layer the game's code needs, gone from the table.
        { ",\n    " + RivalLayer, "", "layers.json names no layer 'Rival', which the game needs" },
    };

    [Theory]
    [MemberData(nameof(LayerFaults))]
    public void A_bad_layer_table_stops_the_run_naming_the_fault(string from, string to, string expected)
    {
        Edit("layers.json", from, to);
        var (exit, output, errors) = Run();
        Assert.Equal(1, exit);
        Assert.Contains("Cannot start: " + expected, errors);
        Assert.DoesNotContain("Scene loaded", output);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_content_check_names_the_fault(string file, string? from, string to, string[] expected)
    {
        Edit(file, from, to);
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var errors = ContentAuthoring.CheckAll(ContentLibrary.Open(_content.Path));
        Assert.Contains(errors, e => expected.All(part => e.Contains(part, StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_headless_run_of_it_exits_1_with_the_fault(string file, string? from, string to, string[] expected)
    {
        Edit(file, from, to);
        var (exit, output, errors) = Run();
        Assert.Equal(1, exit);
        Assert.DoesNotContain("Ran 60 frames", output);
        // The session names the data fault; the build list is refused before any file is read.
        Assert.Contains(file == "build.json" ? "build list" : expected[^1], errors);
    }

    [Fact]
    public void A_run_whose_level_logged_an_error_exits_1_and_says_so()
    {
        // A scale the physics cannot take: the cart's body is left out (one error) and the level plays on.
        Edit("scenes/Level 1.scene.json", Cart, Cart + ", \"scale\": [4294967296, 1, 1]");
        var (exit, output, errors) = Run();
        Assert.Equal(1, exit);
        Assert.Contains("Ran 60 frames; level: Level 1", output);
        Assert.Contains("The run logged 1 error (above): exit code 1", errors);
    }

    private (int Exit, string Output, string Errors) Run()
    {
        var options = CommandLine.Parse(["--headless", "--frames", "60", "--data-dir", _data.Path, "--content", _content.Path]);
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = HeadlessRunner.Run(options, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }
}
