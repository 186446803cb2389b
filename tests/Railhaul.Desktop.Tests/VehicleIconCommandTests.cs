/*
 * Checks which edits make a vehicle's icon stale, which definitions the icons command turns down,
 * and what it draws. The constructor fills a content folder with two small vehicles, and the tests
 * then edit its files and look at the outcome. The staleness and refusal tests call the icon code
 * in this process and need no display; the drawing test starts the authoring tool as a separate
 * process and reads its pictures and manifest back. Tests and tool share state only through the
 * files on disk, so the helpers open the library and the manifest afresh on each call.
 */
using System.Diagnostics;
using Raylib_cs;
using Railhaul.Author;
using Railhaul.Engine.Data;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The authoring command that renders vehicle icons, on a small content folder of its own: when an icon counts as
/// stale, what it refuses, and (with a display) what it draws and re-draws.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VehicleIconCommandTests : IDisposable
{
    /// <summary>
    /// These names serve as file names, vehicleName and icon names alike. The test data below
    /// spells "Box Car" out in its paths and JSON snippets, so a rename has to change those too.
    /// </summary>
    private const string BoxCar = "Box Car", TallCar = "Tall Car";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case edits a folder of its own and
    /// no edit reaches the next one.
    /// </summary>
    private readonly ContentFolder _content = new();
    private string _root => _content.Root;

    public VehicleIconCommandTests()
    {
        // The definitions written below name types from the game's assembly, such as
        // VehicleScriptable, so that assembly is registered before a library is opened on them.
        ContentTypes.Register(typeof(LevelManager).Assembly);
        Write("build.json", """{ "scenes": [] }""");
        // The shipped shaders are copied in because the tool is pointed at this folder for its
        // content when it draws.
        var shaders = Path.Combine(GameSession.DefaultContentDirectory, "shaders");
        foreach (var f in new[] { "lit.vs", "lit.fs" }) Write("shaders/" + f, File.ReadAllText(Path.Combine(shaders, f)));
        Write("Resources/Materials/Body.asset.json", """{ "type": "Material", "fields": { "color": "#33AA33" } }""");
        Write("Resources/Materials/Dark.asset.json", """{ "type": "Material", "fields": { "color": "#202024" } }""");
        Write("Resources/Materials/Unused.asset.json", """{ "type": "Material", "fields": { "color": "#FF00FF" } }""");
        // The two vehicles share their materials and differ in body height, which is what lets the
        // drawing test expect two different pictures.
        Vehicle(BoxCar, 0.9f);
        Vehicle(TallCar, 1.6f);
    }

    public void Dispose()
    {
        _content.Dispose();
    }

    private string Full(string file) => Path.Combine(_root, file);

    private void Write(string file, string text) => _content.Write(file, text);

    /// <summary>A green body (painted) on four dark wheels; its definition's first colour is blue.</summary>
    private void Vehicle(string name, float height)
    {
        // In this $$ string only doubled braces are filled in; single ones are plain JSON. The
        // extra text lands before "position", so it must be whole properties ending in a comma.
        string Part(string part, string mesh, string material, string pos, string scale, string extra = "")
            => $$"""{ "name": "{{part}}", {{extra}}"position": {{pos}}, "scale": {{scale}}, "components": [{ "type": "MeshRenderer", "fields": { "mesh": "{{mesh}}", "sharedMaterial": { "asset": "Materials/{{material}}" } } }] }""";
        // The scale makes the cylinder thin along Y, and the quarter turn round Z lays that thin
        // axis along X, like an axle.
        string Wheel(string part, float x, float z) => Part(part, "Cylinder", "Dark", $"[{x}, 0.3, {z}]", "[0.6, 0.06, 0.6]", "\"rotation\": [0, 0, 90], ");
        var h = height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Half the height is added to 0.3 so the body's underside stays at 0.3 however tall it is:
        // a height of 0.9 puts the centre at 0.75, and 1.6 puts it at 1.1.
        var y = (0.3f + height / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The id "body" given to the first child is what paintedRenderers refers to. The wheels
        // are not listed there, so they keep their dark material.
        Write($"prefabs/Vehicles/{name}.prefab.json", $$"""
            {
              "name": "{{name}}",
              "components": [{ "type": "VehicleSkin", "fields": { "paintedRenderers": [{ "ref": "body" }] } }],
              "children": [
                {{Part("Body", "Cube", "Body", $"[0, {y}, 0]", $"[1.3, {h}, 2.4]", "\"id\": \"body\", ")}},
                {{Wheel("Wheel FL", -0.7f, 0.8f)}}, {{Wheel("Wheel FR", 0.7f, 0.8f)}},
                {{Wheel("Wheel BL", -0.7f, -0.8f)}}, {{Wheel("Wheel BR", 0.7f, -0.8f)}}
              ]
            }
            """);
        // The refusal test finds its text here by exact match, so the spacing of vehicleName and
        // views must stay as its cases spell it. The first colour, #3060F0, has blue 192 above red
        // and 144 above green, well past the margins of the blue pixel count.
        Write($"Resources/Vehicles/{name}.asset.json", $$"""
            { "type": "VehicleScriptable", "fields": { "id": 1, "vehicleName": "{{name}}", "views": [{ "prefab": "prefabs/Vehicles/{{name}}" }],
              "skinData": [{ "isAvailableSkin": true, "skinPrice": 0, "skinPreviewColor": "#3060F0" }, { "skinPrice": 100, "skinPreviewColor": "#F0A030" }] } }
            """);
    }

    private List<VehicleIconSource> Sources() => VehicleIcons.Sources(ContentLibrary.Open(_root));

    /// <summary>
    /// Single throws when no definition, or more than one, carries the name.
    /// </summary>
    private IconState StateOf(string name) => VehicleIcons.StateOf(_root, IconManifest.Read(_root), Sources().Single(s => s.VehicleName == name));

    /// <summary>
    /// Each row holds an action, a file relative to the content root, and the state then expected
    /// of the Box Car's icon. "nothing" matches no case of the switch, so its empty path is not
    /// used.
    /// </summary>
    public static TheoryData<string, string, IconState> Edits() => new()
    {
        { "nothing", "", IconState.UpToDate },
        { "edit", "prefabs/Vehicles/Box Car.prefab.json", IconState.Changed },
        { "edit", "Resources/Materials/Body.asset.json", IconState.Changed },
        { "edit", "Resources/Vehicles/Box Car.asset.json", IconState.Changed },
        { "delete", "Resources/Images/UI/Box Car.png", IconState.Missing },
        // Another vehicle's model, and a material no part uses, are none of this icon's business.
        { "edit", "prefabs/Vehicles/Tall Car.prefab.json", IconState.UpToDate },
        { "edit", "Resources/Materials/Unused.asset.json", IconState.UpToDate },
        // A checkout with Windows line ends holds the same content.
        { "crlf", "prefabs/Vehicles/Box Car.prefab.json", IconState.UpToDate },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_icon_is_stale_once_its_definition_model_or_materials_change_or_it_is_gone(string action, string file, IconState expected)
    {
        var manifest = IconManifest.Read(_root);
        foreach (var s in Sources())
        {
            manifest.Set(s);
            // Plain text will do for an icon here: the state depends on the file being there and
            // on the manifest's record of its sources, not on the picture.
            Write(s.IconFile, "an icon");
        }
        manifest.Write(_root);
        // With this starting point confirmed, a different state further down can only come from
        // the edit.
        Assert.Equal(IconState.UpToDate, StateOf(BoxCar));

        switch (action)
        {
            // The added line is a JSON comment, so the values stay the same and the file must
            // still read. Changed is expected all the same, because the text is what counts.
            case "edit": File.AppendAllText(Full(file), "\n// edited\n"); break;
            case "delete": File.Delete(Full(file)); break;
            case "crlf": File.WriteAllText(Full(file), File.ReadAllText(Full(file)).Replace("\n", "\r\n")); break;
        }
        Assert.Equal(expected, StateOf(BoxCar));
    }

    [Theory]
    [InlineData("\"vehicleName\": \"Box Car\"", "\"vehicleName\": \"Tall Car\"", "is also the name in")]
    [InlineData("\"vehicleName\": \"Box Car\"", "\"vehicleName\": \"\"", "vehicleName is empty")]
    [InlineData("\"vehicleName\": \"Box Car\"", "\"vehicleName\": \"Box/Car\"", "cannot name a file")]
    [InlineData("[{ \"prefab\": \"prefabs/Vehicles/Box Car\" }]", "[]", "views has no model")]
    public void The_command_refuses_definitions_whose_icon_it_could_not_name_or_draw(string from, string to, string complaint)
    {
        var file = Full("Resources/Vehicles/Box Car.asset.json");
        File.WriteAllText(file, File.ReadAllText(file).Replace(from, to));
        var output = new StringWriter();
        var errors = new StringWriter();

        // The other vehicle is still valid, yet nothing may be written for it either, so the
        // definitions have to be checked before the first icon is drawn.
        int exit = IconCommand.Run(ContentLibrary.Open(_root), force: false, output, errors);

        Assert.Equal(1, exit);
        Assert.Contains(complaint, errors.ToString());
        Assert.False(Directory.Exists(Full(VehicleIcons.IconFolder)), "something was written");
    }

    /// <summary>
    /// Runs the built tool from beside the tests and returns its exit code with standard output
    /// followed by error output. The arguments given here go after the command's name.
    /// </summary>
    private (int Exit, string Output) Icons(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Railhaul.Author.dll"));
        psi.ArgumentList.Add("--content");
        psi.ArgumentList.Add(_root);
        psi.ArgumentList.Add("icons");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs; if they were left until after the wait, a
        // full pipe would block the tool and the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the icons command did not finish in 2 minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private byte[] Icon(string name) => File.ReadAllBytes(Full($"{VehicleIcons.IconFolder}/{name}.png"));

    [DisplayFact]
    public void The_command_draws_each_model_in_its_first_colour_and_draws_again_only_what_changed()
    {
        var (exit, output) = Icons();
        Assert.True(exit == 0, output);
        Assert.Contains($"{VehicleIcons.IconFolder}/{BoxCar}.png: rendered (no icon yet)", output);
        Assert.Contains($"{VehicleIcons.IconFolder}/{TallCar}.png: rendered (no icon yet)", output);
        var image = Raylib.LoadImage(Full($"{VehicleIcons.IconFolder}/{BoxCar}.png"));
        try
        {
            Assert.Equal((IconCommand.IconSize, IconCommand.IconSize), (image.Width, image.Height));
            IconPicture.AssertModelOnTransparentBackground(image);
            // The body wears the first colour (blue), not its authored green.
            int blue = IconPicture.Count(image, c => c.B > c.R + 60 && c.B > c.G + 40);
            // The authored green, #33AA33, is 119 above both red and blue, so a body left
            // unpainted would show up in this count.
            int green = IconPicture.Count(image, c => c.G > c.R + 40 && c.G > c.B + 40);
            Assert.True(blue > IconCommand.IconSize * IconCommand.IconSize / 5, $"only {blue} blue pixels");
            Assert.Equal(0, green);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.NotEqual(Icon(BoxCar), Icon(TallCar));

        // These bytes are the reference for the later runs, including the forced one, so drawing
        // and encoding must give the same file each time.
        var box = Icon(BoxCar);
        (exit, output) = Icons();
        Assert.True(exit == 0, output);
        Assert.Contains("All 2 vehicle icons are up to date.", output);
        Assert.Equal(box, Icon(BoxCar));

        // Only the Tall Car's prefab changes, so the Box Car must not even be mentioned in the
        // output.
        File.AppendAllText(Full($"prefabs/Vehicles/{TallCar}.prefab.json"), "\n// edited\n");
        (exit, output) = Icons();
        Assert.True(exit == 0, output);
        Assert.Contains($"{TallCar}.png: rendered (its model changed)", output);
        Assert.DoesNotContain($"{BoxCar}.png", output);
        Assert.Contains("Rendered 1 of 2 vehicle icons.", output);

        (exit, output) = Icons("--force");
        Assert.True(exit == 0, output);
        Assert.Contains($"{BoxCar}.png: rendered (forced)", output);
        Assert.Equal(box, Icon(BoxCar)); // the same model draws the same picture

        // A vehicle taken out of the garage takes its icon with it.
        File.Delete(Full($"Resources/Vehicles/{TallCar}.asset.json"));
        (exit, output) = Icons();
        Assert.True(exit == 0, output);
        Assert.Contains($"{TallCar}.png: removed", output);
        Assert.False(File.Exists(Full($"{VehicleIcons.IconFolder}/{TallCar}.png")));
        // The prefab is still on disk, so it is the missing definition that removes both the icon
        // and its manifest entry.
        Assert.Null(IconManifest.Read(_root).HashOf(TallCar));
        Assert.NotNull(IconManifest.Read(_root).HashOf(BoxCar));
    }
}
