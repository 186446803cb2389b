using System.Numerics;
using Raylib_cs;
using Transform = Railhaul.Engine.Objects.Transform;
using WheelCollider = Railhaul.Engine.Physics.WheelCollider;
using Railhaul.Author;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Vantor_Template;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The garage's shipped vehicles: every definition reads, draws a model that fits the player's rig, carries breakable
/// parts and wears its first colour, the set offers what the shop needs, and every icon was rendered from the current model.
/// </summary>
public sealed class VehicleContentTests
{
    /// <summary>The repository's content (the icons must be current there); the copy beside the tests otherwise.</summary>
    private static readonly string s_contentRoot = FindRepositoryContent() ?? GameSession.DefaultContentDirectory;

    private static string? FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Railhaul.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    private static ContentLibrary Library()
    {
        ContentTypes.Register(typeof(LevelManager).Assembly);
        var library = ContentLibrary.Open(s_contentRoot);
        GameLayers.Resolve(library.LayerTable);
        return library;
    }

    private static List<VehicleIconSource> Vehicles() => VehicleIcons.Sources(Library());

    public static TheoryData<string> VehicleNames()
    {
        var data = new TheoryData<string>();
        foreach (var v in Vehicles()) data.Add(v.VehicleName);
        return data;
    }

    private static VehicleIconSource Vehicle(string name) => Vehicles().Single(v => v.VehicleName == name);

    private static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in Tree(root.Transform.GetChild(i).GameObject)) yield return o;
    }

    /// <summary>World-space box of every mesh the model draws.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(GameObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.SharedMesh;
            Assert.True(mesh != null, $"'{r.GameObject.Name}' draws '{r.mesh}', which is not a built-in shape");
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in mesh!.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void A_vehicle_is_a_visual_model_that_fits_the_rig_and_wears_its_first_colour(string name)
    {
        var source = Vehicle(name);
        var definition = source.Definition;
        Assert.Equal($"{ContentLibrary.ResourcesFolder}/{VehicleIcons.DefinitionFolder}/{name}{ContentLibrary.AssetSuffix}", source.DefinitionFile);
        Assert.Contains($"prefabs/Vehicles/{name}{ContentLibrary.PrefabSuffix}", source.Files);
        var model = Assert.Single(definition.views);
        Assert.True(model, "views holds no model");

        // Colours: the first one owned and free, the others for sale.
        Assert.InRange(definition.skinData.Length, 3, 5);
        Assert.True(definition.skinData[0].isAvailableSkin && definition.skinData[0].skinPrice == 0, "the first colour is not owned for free");
        foreach (var skin in definition.skinData.Skip(1))
        {
            Assert.False(skin.isAvailableSkin, $"colour '{skin.skinName}' is owned from the start");
            Assert.InRange(skin.skinPrice, 100, 600);
        }
        Assert.Equal(definition.skinData.Length, definition.skinData.Select(s => s.skinPreviewColor).Distinct().Count());

        // Visual, on the player's layer: the rig that carries the model has the physics, except for the breakable
        // parts, each a light body locked on a hinge that a hazard's damage frees and breaks.
        int breakable = 0;
        foreach (var o in Tree(model!))
        {
            Assert.True(o.Layer == GameLayers.PlayerCarParts, $"'{o.Name}' is on layer {Layers.LayerToName(o.Layer)}");
            Assert.Equal("Untagged", o.Tag);
            bool part = o.GetComponent<DestroyablePart>() != null;
            if (part)
            {
                breakable++;
                Assert.True(o.GetComponent<Railhaul.Engine.Physics.Rigidbody>() != null && o.GetComponent<Railhaul.Engine.Physics.BoxCollider>() != null, $"'{o.Name}' has no body of its own");
                Assert.True(o.GetComponent<HingeToParentBody>() != null && o.GetComponent<CrashDamage>() != null && o.GetComponent<MakeDestroyable>() != null, $"'{o.Name}' is not wired as a breakable part");
                var locker = o.GetComponent<HingeJointDisabler>();
                Assert.True(locker != null && !locker.defaultState, $"'{o.Name}' does not start locked");
                Assert.True(o.GetComponent<Railhaul.Engine.Physics.HingeJoint>() is { UseLimits: true } hinge && hinge.BreakForce < 1000f, $"'{o.Name}' has no breakable, limited hinge");
            }
            for (int i = 0; i < o.ComponentCount; i++)
            {
                var c = o.ComponentAtIndex(i);
                // A wheeled vehicle also carries its four wheel colliders, the markers of its wheels and the parts
                // that show its upgrades; the rig's body is what they push.
                bool visual = c is Transform or MeshRenderer or VehicleSkin or WheelCollider or WheelData or VehicleUpgrade;
                Assert.True(visual || part, $"'{o.Name}' carries a {c.GetType().Name}");
            }
        }
        var markers = model!.GetComponentsInChildren<WheelData>(includeInactive: true);
        if (markers.Length > 0 || model.GetComponentsInChildren<WheelCollider>(includeInactive: true).Length > 0)
            foreach (var type in Enum.GetValues<WheelType>())
            {
                var colliders = markers.Where(m => m.wheelType == type && m.isWheelCollider).ToList();
                Assert.True(colliders.Count == 1 && colliders[0].GetComponent<WheelCollider>(), $"wheel {type} has no single collider marker on a wheel collider");
                Assert.Single(markers, m => m.wheelType == type && !m.isWheelCollider);
            }
        // The rail vehicles' parts hang on the kinematic rig; a wheeled car's own moving body carries none yet.
        else Assert.True(breakable >= 2, $"only {breakable} breakable parts");

        // The body panels wear the first colour as authored, so the model looks the same painted or not.
        var skinOf = model!.GetComponent<VehicleSkin>();
        Assert.True(skinOf, "the model's root has no VehicleSkin");
        Assert.NotEmpty(skinOf!.paintedRenderers);
        var first = definition.skinData[0].skinPreviewColor;
        foreach (var r in skinOf.paintedRenderers)
        {
            Assert.True(r && Tree(model).Contains(r.GameObject), "a painted renderer is not part of the model");
            var authored = r.sharedMaterial!.color;
            Assert.True(MathF.Abs(authored.r - first.r) + MathF.Abs(authored.g - first.g) + MathF.Abs(authored.b - first.b) < 0.01f,
                $"'{r.GameObject.Name}' is painted but wears {authored}, not the first colour {first}");
        }
        Assert.True(skinOf.paintedRenderers.Length < model.GetComponentsInChildren<MeshRenderer>().Length, "every part is painted, tyres and glass too");

        // Root on the ground, centred, about the size of the rig's box (1.4 × 1.2 × 2.6) so the hitch behind it works.
        var (min, max) = Bounds(model);
        var size = max - min;
        Assert.True(MathF.Abs(min.Y) < 0.02f, $"the lowest point is at y {min.Y:0.00}, not on the ground");
        Assert.True(MathF.Abs(min.X + max.X) < 0.05f, $"off centre sideways: x {min.X:0.00} .. {max.X:0.00}");
        Assert.True(MathF.Abs(min.Z + max.Z) < 0.3f, $"off centre lengthways: z {min.Z:0.00} .. {max.Z:0.00}");
        Assert.InRange(size.X, 1.2f, 1.7f);
        Assert.InRange(size.Z, 2.3f, 2.9f);
        Assert.InRange(size.Y, 1.0f, 2.2f);
    }

    [Fact]
    public void The_garage_offers_one_default_and_vehicles_of_every_kind_at_prices_the_first_levels_pay()
    {
        var definitions = Vehicles().Select(v => v.Definition).ToList();
        Assert.True(definitions.Count >= 8, $"only {definitions.Count} vehicles");
        Assert.Equal(Enumerable.Range(1, definitions.Count), definitions.Select(d => d.id).Order());

        var start = Assert.Single(definitions, d => d.isDefaultItem);
        Assert.Equal("Red Engine", start.vehicleName);
        Assert.Equal(ItemObtainingType.Random, start.itemObtainingType);
        Assert.Equal(1, start.id);

        var random = definitions.Where(d => d.itemObtainingType == ItemObtainingType.Random).ToList();
        var fillBox = definitions.Where(d => d.itemObtainingType == ItemObtainingType.FillBox).ToList();
        Assert.True(random.Count > definitions.Count / 2, "most vehicles should come from the random purchase");
        Assert.True(fillBox.Count >= 2, "fewer than two fill-box vehicles");
        Assert.Contains(fillBox, d => d.isAvailableToGetByRewardedAds);
        Assert.Contains(definitions, d => d.itemObtainingType == ItemObtainingType.Common);
        Assert.All(definitions, d => Assert.True(d.toShowInventory, $"{d.vehicleName} is hidden"));

        // A level pays about 100 to 700, so ten levels pay a few thousand: every price is within reach by then.
        foreach (var d in definitions.Where(d => !d.isDefaultItem)) Assert.InRange(d.carPrice, 100, 3000);

        var shop = Library().LoadAsset("Inventory Data") as InventoryData;
        Assert.NotNull(shop);
        Assert.Equal(500, shop!.getExtraMoneyAmount);
        Assert.Equal(500, shop.earnMoneyAmount);
        Assert.Equal(new[] { 200, 300, 500, 700, 900, 1200, 1500, 1800, 2100 }, shop.unlockRandomCarPrice);
        // Each random purchase hands out a different vehicle, every random one but the one the player starts with.
        Assert.Equal(shop.itemsRandomOrder.Length, shop.itemsRandomOrder.Distinct().Count());
        Assert.Equal(random.Where(d => d != start).ToHashSet(), shop.itemsRandomOrder.ToHashSet());
        Assert.True(shop.itemsRandomOrder.Length <= shop.unlockRandomCarPrice.Length, "more random vehicles than purchase prices");
        Assert.Equal(fillBox.ToHashSet(), shop.itemsFillBoxOrder.ToHashSet());
    }

    [Theory]
    [MemberData(nameof(VehicleNames))]
    public void A_vehicle_has_an_icon_rendered_from_its_current_model(string name)
    {
        var source = Vehicle(name);
        var state = VehicleIcons.StateOf(s_contentRoot, IconManifest.Read(s_contentRoot), source);
        Assert.True(state == IconState.UpToDate,
            $"{source.IconFile}: {state}; run 'dotnet run --project tools/Railhaul.Author -- icons' (with a display) and commit the icons");

        var image = Raylib.LoadImage(Path.Combine(s_contentRoot, source.IconFile));
        try
        {
            Assert.Equal((IconCommand.IconSize, IconCommand.IconSize), (image.Width, image.Height));
            IconPicture.AssertModelOnTransparentBackground(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
