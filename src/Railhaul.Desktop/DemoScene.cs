/*
 * Builds a showcase world entirely in code, with no scene file, prefab or image read here. Build
 * sets the global render settings, then creates the camera, light, scenery and train, and ends by
 * calling BuildUI for the canvas. Solid makes the coloured 3D shapes, while Rect, Fill and Label
 * are stacked to make the panels: Rect creates the object, and the other two add a graphic to it.
 * After that the only code here that runs per frame is DemoTrainMover, which moves the train's
 * root; its parts follow as children, and the virtual camera follows the same transform.
 */
using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Timing;
using Railhaul.Engine.UI;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop;

/// <summary>
/// A small scene that shows what the window draws: a lit track with a train, trees, fog and sparks, a
/// following virtual camera, and a garage-like panel with tabs, a snapping colour carousel, texts and images.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Parts of the train are given coordinates relative to the train's root, everything else in
    /// the 3D scene world coordinates. The train runs along +Z, with its carts trailing towards -Z.
    /// </summary>
    public static void Build(World world, string contentRoot)
    {
        RenderSettings.Fog = true;
        // Must match the camera's backgroundColor below: geometry fades to this colour by the
        // fog's end distance, so a different background would leave distant trees and rails as
        // visible silhouettes.
        RenderSettings.FogColor = new EColor(0.62f, 0.78f, 0.92f);
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 70f;
        RenderSettings.AmbientLight = new EColor(0.42f, 0.45f, 0.52f);

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new EColor(0.62f, 0.78f, 0.92f);
        cam.fieldOfView = 55f;
        camGo.Transform.Position = new Vector3(4f, 7f, -8f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.color = new EColor(1f, 0.96f, 0.88f);

        var ground = Solid("Ground", BuiltInMesh.Plane, new EColor(0.45f, 0.62f, 0.33f), Vector3.Zero, new Vector3(4f, 1f, 12f));
        ground.Transform.Position = new Vector3(0, 0, 30f);
        for (int side = -1; side <= 1; side += 2)
            Solid("Rail", BuiltInMesh.Cube, new EColor(0.55f, 0.55f, 0.6f), new Vector3(side * 0.6f, 0.12f, 30f), new Vector3(0.08f, 0.08f, 120f));
        // Sleepers lie 2 units apart from z = -29 to z = 89 (i = 59), centred on z = 30 like the
        // rails, whose length of 120 spans -30 to 90. Changing the track's length means changing
        // both.
        for (int i = 0; i < 60; i++)
            Solid("Sleeper", BuiltInMesh.Cube, new EColor(0.42f, 0.28f, 0.18f), new Vector3(0, 0.05f, -29f + i * 2f), new Vector3(1.8f, 0.1f, 0.35f));
        // The fixed seed gives the same trees on each run. Each tree draws twice, first its
        // distance from the track and then its height, so an extra draw in the loop would shift
        // the trees after it.
        var rnd = new Random(7);
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Even trees stand left and odd ones right, 3 to 15 units from the centre line, which
            // keeps them clear of the 1.8 wide sleepers; z runs from -10 to 74.
            var p = new Vector3(side * (3f + (float)rnd.NextDouble() * 12f), 0f, -10f + i * 2.4f);
            float h = 1.5f + (float)rnd.NextDouble() * 1.5f;
            Solid("Trunk", BuiltInMesh.Cylinder, new EColor(0.4f, 0.27f, 0.16f), p + new Vector3(0, 0.4f, 0), new Vector3(0.25f, 0.4f, 0.25f));
            Solid("Tree", BuiltInMesh.Cone, new EColor(0.2f, 0.48f, 0.25f), p + new Vector3(0, 0.7f, 0), new Vector3(1.6f, h, 1.6f));
        }

        // The train: an engine and carts with ore, moving along the track.
        var train = new GameObject("Train");
        train.AddComponent<DemoTrainMover>();
        var engine = Solid("Engine", BuiltInMesh.Cube, new EColor(0.85f, 0.22f, 0.18f), new Vector3(0, 0.7f, 0), new Vector3(1.3f, 1f, 2f));
        engine.Transform.SetParent(train.Transform, false);
        var chimney = Solid("Chimney", BuiltInMesh.Cylinder, new EColor(0.2f, 0.2f, 0.22f), new Vector3(0, 1.5f, 0.6f), new Vector3(0.3f, 0.35f, 0.3f));
        chimney.Transform.SetParent(train.Transform, false);
        var smoke = new GameObject("Smoke");
        smoke.Transform.SetParent(train.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0, 2f, 0.6f);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.startColor = new EColor(0.9f, 0.9f, 0.92f, 0.8f);
        // At 25 particles a second living 1.6 s each, about 40 are alive at once. The negative
        // gravity factor lets the smoke drift upwards instead of falling.
        ps.startSpeed = 1.6f; ps.gravityModifier = -0.05f; ps.startSize = 0.35f; ps.rateOverTime = 25f; ps.startLifetime = 1.6f;
        var cargo = new[] { new EColor(1f, 0.8f, 0.2f), new EColor(0.6f, 0.6f, 0.66f), new EColor(0.35f, 0.85f, 0.95f) };
        for (int i = 0; i < 3; i++)
        {
            // Cart centres fall at z = -2.4, -4.6 and -6.8. Carts are 1.7 long and 2.2 apart,
            // leaving a gap of 0.5. The loop also indexes cargo, so more carts need more colours
            // there.
            float z = -2.4f - i * 2.2f;
            var cart = Solid("Cart", BuiltInMesh.Cube, new EColor(0.5f, 0.36f, 0.24f), new Vector3(0, 0.55f, z), new Vector3(1.2f, 0.7f, 1.7f));
            cart.Transform.SetParent(train.Transform, false);
            for (int k = 0; k < 3; k++)
            {
                var ore = Solid("Ore", BuiltInMesh.Sphere, cargo[i], new Vector3((k - 1) * 0.35f, 1.05f, z + (k % 2) * 0.3f - 0.15f), new Vector3(0.45f));
                ore.Transform.SetParent(train.Transform, false);
            }
            for (int w = 0; w < 4; w++)
            {
                // Wheels 0 and 1 go on the left and 2 and 3 on the right; even numbers take the
                // rear axle, odd ones the front.
                var wheel = Solid("Wheel", BuiltInMesh.Cylinder, new EColor(0.15f, 0.15f, 0.17f), new Vector3(w < 2 ? -0.62f : 0.62f, 0.25f, z + (w % 2 == 0 ? -0.5f : 0.5f)), new Vector3(0.45f, 0.05f, 0.45f));
                // Turns the cylinder's upright axis sideways, so its 0.05 height becomes the
                // wheel's thickness across the track.
                wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90f);
                wheel.Transform.SetParent(train.Transform, false);
            }
        }
        var name = new GameObject("Rival name");
        name.Transform.SetParent(train.Transform, false);
        name.Transform.LocalPosition = new Vector3(0, 2.6f, -1f);
        var label = name.AddComponent<WorldText>();
        label.text = "Railrunner  \u2605 12";
        label.characterSize = 0.45f;
        label.color = new EColor(1f, 1f, 1f);

        var vcam = new GameObject("Follow camera").AddComponent<VirtualCamera>();
        vcam.follow = train.Transform;
        vcam.lookAt = train.Transform;
        vcam.followOffset = new Vector3(3.5f, 9f, -17f);
        // Aims behind and below the train's root, near the middle cart at z = -4.6, so that the
        // whole train is framed and not just the engine.
        vcam.lookAtOffset = new Vector3(0, -3.5f, -4f);
        vcam.fieldOfView = 55f;

        BuildUI();
    }

    /// <summary>
    /// The position is local: it is a world position until the caller parents the object. The mesh
    /// is referred to by the enum member's name, so renaming a member changes the name looked up.
    /// Each call makes its own material, so recolouring one object leaves the others alone.
    /// </summary>
    private static GameObject Solid(string name, BuiltInMesh shape, EColor color, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = shape.ToString();
        mr.sharedMaterial = new Material { color = color };
        return go;
    }

    /// <summary>
    /// Where the two anchors coincide, size is the real size; where they differ, it is added to the
    /// stretch between them, so negative values inset the rectangle. A null pivot keeps the
    /// component's own default.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.sizeDelta = size; rt.anchoredPosition = position;
        if (pivot is Vector2 p) rt.pivot = p;
        return rt;
    }

    private static Image Fill(RectTransform rt, EColor c)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.color = c;
        return img;
    }

    /// <summary>
    /// Texts take no raycasts, so a tap on a button's caption reaches the button beneath it.
    /// </summary>
    private static Text Label(RectTransform rt, string text, int size, EColor color, TextAlignment align = TextAlignment.Center)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text; t.fontSize = size; t.color = color; t.alignment = align; t.raycastTarget = false;
        return t;
    }

    private static void BuildUI()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        var root = canvasGo.Transform;

        // Top: money and level progress.
        var money = Rect("Money", root, new(1, 1), new(1, 1), new(330, 110), new(-30, -40), new(1, 1));
        Fill(money, new EColor(0.1f, 0.12f, 0.16f, 0.75f)).raycastTarget = false;
        var coin = Rect("Coin", money.Transform, new(0, 0.5f), new(0, 0.5f), new(70, 70), new(55, 0));
        Fill(coin, new EColor(1f, 0.8f, 0.15f)).raycastTarget = false;
        // Stretched over the box, 110 narrower and moved 45 right, the text starts 100 from the
        // left edge and ends 10 from the right one. That clears the coin, which covers 20 to 90.
        Label(Rect("Amount", money.Transform, new(0, 0), new(1, 1), new(-110, 0), new(45, 0)), "1,250", 60, EColor.White, TextAlignment.Right);

        var level = Rect("Level", root, new(0, 1), new(0, 1), new(380, 110), new(30, -40), new(0, 1));
        var title = level.GameObject.AddComponent<RichText>();
        title.text = "LEVEL <color=#FFD040>7</color>"; title.fontSize = 64; title.alignment = TextAlignment.Left; title.raycastTarget = false;
        var progress = Rect("Progress", root, new(0.5f, 1), new(0.5f, 1), new(900, 44), new(0, -190));
        var slider = progress.GameObject.AddComponent<Slider>();
        // The bar only displays progress, so a drag must not change it.
        slider.interactable = false;
        slider.Value = 0.62f;

        // Bottom: a garage panel with tabs and a colour carousel.
        var panel = Rect("Garage", root, new(0, 0), new(1, 0), new(-60, 760), new(0, 40), new(0.5f, 0));
        Fill(panel, new EColor(0.1f, 0.12f, 0.16f, 0.86f));
        string[] tabs = { "Vehicles", "Colours", "Boxes" };
        var tabBar = Rect("Tabs", panel.Transform, new(0, 1), new(1, 1), new(-40, 120), new(0, -20), new(0.5f, 1));
        // The anchors split the bar into thirds, so the divisor must equal the number of tabs. The
        // -16 leaves 8 free on each side of a tab. Index 1 is drawn as the selected tab, to suit
        // the colour carousel below.
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = Rect("Tab " + tabs[i], tabBar.Transform, new(i / 3f, 0), new((i + 1) / 3f, 1), new(-16, 0), Vector2.Zero);
            Fill(tab, i == 1 ? new EColor(1f, 0.72f, 0.15f) : new EColor(0.25f, 0.28f, 0.34f));
            tab.GameObject.AddComponent<Button>();
            Label(Rect("Label", tab.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), tabs[i], 46, i == 1 ? new EColor(0.12f, 0.1f, 0.08f) : EColor.White);
        }
        // Heights in the 760 high panel meet exactly: the play button covers 40 to 160 from the
        // bottom, this view 160 to 620 and the tabs 620 to 740. Resizing one means adjusting its
        // neighbour.
        var view = Rect("Carousel", panel.Transform, new(0, 0), new(1, 1), new(-40, -300), new(0, 10));
        view.GameObject.AddComponent<RectMask>();
        Fill(view, new EColor(0.16f, 0.18f, 0.23f, 1f));
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        // Equals the width of the cards made below; with the spacing, one card's centre is 400
        // from the next.
        snap.panelWidth = 360f;
        snap.spacing = 40f;
        snap.startingPanel = 1;
        var content = Rect("Content", view.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        snap.content = content;
        var colours = new[] { new EColor(0.85f, 0.22f, 0.18f), new EColor(0.2f, 0.55f, 0.95f), new EColor(0.3f, 0.8f, 0.4f), new EColor(0.95f, 0.8f, 0.2f), new EColor(0.6f, 0.35f, 0.85f) };
        string[] prices = { "Owned", "250", "500", "750", "1000" };
        // Runs alongside prices, so both arrays need the same length. The cards are all created at
        // the centre, and nothing here spreads them out: that is left to ScrollSnap.
        for (int i = 0; i < colours.Length; i++)
        {
            var card = Rect("Colour " + i, content.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(360, 340), Vector2.Zero);
            Fill(card, colours[i]);
            Label(Rect("Price", card.Transform, new(0, 0), new(1, 0), new(0, 90), new(0, 20), new(0.5f, 0)), prices[i], 54, EColor.White);
        }
        var play = Rect("Play", panel.Transform, new(0.5f, 0), new(0.5f, 0), new(520, 120), new(0, 40), new(0.5f, 0));
        Fill(play, new EColor(0.2f, 0.75f, 0.35f));
        play.GameObject.AddComponent<Button>();
        Label(Rect("Label", play.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "PLAY", 64, EColor.White);
    }
}

/// <summary>Drives the demo train along the track and back to the start.</summary>
internal sealed class DemoTrainMover : Component
{
    /// <summary>
    /// Units per second along +Z. Keep it positive, as the wrap checks only the far end.
    /// </summary>
    public float speed = 3f;
    /// <summary>
    /// Distance of one lap, about 13.3 s at the default speed. As a multiple of the sleeper spacing
    /// of 2, it puts the train back at the same place relative to the sleepers.
    /// </summary>
    public float length = 40f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.Z += speed * Time.DeltaTime;
        // Subtracting the length, rather than setting zero, keeps the overshoot: 40.05 becomes
        // 0.05, so the lap time does not depend on the frame rate.
        if (p.Z > length) p.Z -= length;
        // Needed because p is a copy of the struct; changing it alone would not move the train.
        Transform.Position = p;
    }
}
