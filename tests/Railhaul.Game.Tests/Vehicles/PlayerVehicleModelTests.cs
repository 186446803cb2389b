/*
 * Checks how a vehicle rig swaps the model it wears: a template is copied under the mount, painted
 * in the chosen colour, and the smoke is moved to the model's smoke point. Template makes inactive
 * stand-alone models and Rig makes the object that wears them. The tests then call SetModel or
 * SetColor and compare the current copy with its template, running frames where the default model
 * or a removal has to take effect.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Game.Tests.Vehicles;

public sealed class PlayerVehicleModelTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A vehicle template as prefabs are held: inactive, outside the play, with a painted body and an unpainted tyre.
    private static GameObject Template(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var body = new GameObject("Body");
        // The body must be added before the tyre: BodyColour reads child 0 and the swap test reads
        // the tyre as child 1.
        body.Transform.SetParent(root.Transform);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.sharedMaterial = new Material { color = Color.Red };
        var tyre = new GameObject("Tyre");
        tyre.Transform.SetParent(root.Transform);
        tyre.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.Black };
        // Only the body is listed, so painting must leave the tyre black.
        root.AddComponent<VehicleSkin>().paintedRenderers = new[] { bodyRenderer };
        return root;
    }

    /// <summary>
    /// The mount is a child of its own, so the model can be replaced while the tagged rig object
    /// stays the same.
    /// </summary>
    private (GameObject Rig, PlayerVehicleModel Model, Transform Mount) Rig(GameObject? defaultModel)
    {
        var rig = new GameObject("Vehicle") { Tag = "Player" };
        var mount = new GameObject("Model");
        mount.Transform.SetParent(rig.Transform);
        var model = rig.AddConfigured<PlayerVehicleModel>(m => { m.mount = mount.Transform; m.defaultModel = defaultModel; });
        return (rig, model, mount.Transform);
    }

    private static Color BodyColour(GameObject model) => model.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color;

    [Fact]
    public void The_rig_wears_its_default_model_unless_one_was_handed_over_before_its_first_frame()
    {
        var red = Template("Red Engine");
        var (_, idle, mount) = Rig(red);
        _w.Frames(1);
        Assert.Same(red, idle.CurrentTemplate);
        Assert.Same(mount, idle.CurrentModel!.Transform.Parent);
        Assert.True(idle.CurrentModel.ActiveInHierarchy);

        var tram = Template("Tram");
        var (_, early, _) = Rig(red);
        // Handed over before any frame, so the first frame must not put the default model in its
        // place.
        early.SetModel(tram);
        _w.Frames(2);
        Assert.Same(tram, early.CurrentTemplate);
        // One child shows that the default was not built next to the tram.
        Assert.Equal(1, early.mount!.ChildCount);
    }

    [Fact]
    public void A_swap_replaces_the_model_keeps_the_colour_and_leaves_the_rig_and_its_templates_alone()
    {
        var red = Template("Red Engine");
        var tram = Template("Tram");
        var (rig, model, mount) = Rig(red);
        var blue = new Color(0.1f, 0.3f, 0.9f);
        model.SetColor(blue);   // the colour may come before any model
        _w.Frames(1);
        var first = model.CurrentModel!;
        Assert.Equal(blue, BodyColour(first));

        model.SetModel(tram);
        // The old copy is checked after a frame because its removal may take until then.
        _w.Frames(1);
        Assert.False(first);                                  // the old copy is gone
        Assert.Equal(blue, BodyColour(model.CurrentModel!));  // the new one wears the same colour
        Assert.Equal(Color.Black, model.CurrentModel!.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(Color.Red, BodyColour(tram));            // painting never reaches the template's material
        var worn = model.CurrentModel;
        model.SetModel(tram);                                 // handed over again: kept, not rebuilt
        // The comparison is by reference: a rebuilt copy would look the same but fail here.
        Assert.Same(worn, model.CurrentModel);
        Assert.Same(rig, GameObject.FindWithTag("Player"));   // lookups by tag still find the rig
        Assert.Equal(1, mount.ChildCount);
    }

    [Fact]
    public void The_smoke_rises_from_the_models_smoke_point_and_stays_off_for_a_model_without_one()
    {
        var loco = Template("Steam Loco");
        var point = new GameObject("Smoke Point");
        point.Transform.SetParent(loco.Transform);
        point.Transform.LocalPosition = new Vector3(0, 2.1f, 1.1f);
        var tram = Template("Tram");
        // With no default model, only the SetModel calls below decide the state of the smoke.
        var (rig, model, _) = Rig(null);
        rig.Transform.Position = new Vector3(5, 0, 40);
        var smoke = new GameObject("Smoke");
        smoke.Transform.SetParent(rig.Transform);
        model.smoke = smoke.Transform;

        model.SetModel(loco);
        Assert.True(smoke.ActiveSelf);
        // The rig's position plus the point's local offset: 0 + 2.1 in height and 40 + 1.1 along
        // z. No frame has run, so SetModel itself places the smoke.
        Assert.Equal(new Vector3(5, 2.1f, 41.1f), smoke.Transform.Position);

        model.SetModel(tram);
        Assert.False(smoke.ActiveSelf);
        // Going back to the first model shows that the tram only switched the smoke off and did
        // not lose it.
        model.SetModel(loco);
        Assert.True(smoke.ActiveSelf);
    }
}
