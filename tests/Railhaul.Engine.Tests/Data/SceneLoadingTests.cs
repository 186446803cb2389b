/*
 * Loads one large scene with its prefabs and data assets, and checks that every written value ends
 * up in the right place. The constructor installs a library on a temporary folder; LoadMain then
 * loads the scene in one frame, and most tests look at the four roots by index: Hub, Second and
 * two crates. Other tests skip the scene and ask the library or Resources for prefabs, sprites and
 * assets directly. The expected numbers come from the JSON constants at the top, so a change there
 * must be carried into the assertions.
 */
using System.Numerics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Data;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Other is listed because the hub's "scene" and "levels" fields name it, and a scene outside
    /// the list is an error.
    /// </summary>
    private const string Build = """{ "scenes": ["Main", "Other"] }""";

    /// <summary>
    /// The hub's probe has a field of each kind the tests check. It refers to "leaf" and "second",
    /// which come later in the file, so references can only be wired once all objects exist. Layers
    /// are given both by name (Hull) and by number (9). The two crates name the same prefab, once
    /// with and once without its file ending, and only the first overrides anything.
    /// </summary>
    private const string Main = """
        {
          // Comments and trailing commas are allowed: these files are written by hand.
          "objects": [
            {
              "id": "hub", "name": "Hub", "tag": "Player", "layer": "Hull",
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "Probe", "id": "hubProbe", "fields": {
                    "count": 3, "speed": 2.5, "label": "hello", "flag": true, "mood": "Angry",
                    "offset": [1, 0, -1], "turn": [0, 0, 90], "tint": "#FF8000",
                    "numbers": [1, 2, 3], "words": ["a", "b"],
                    "stats": { "hp": 42 },
                    "moreStats": [ { "speed": 9 }, { "$type": "Stats", "hp": 1 } ],
                    "pair": { "a": 1, "b": 2 }, "mask": ["Default", "Crate"],
                    "_secret": 7, "oldName": 0.5,
                    "other": { "ref": "leaf" },
                    "partner": { "ref": "second" },
                    "anchor": { "ref": "hub", "path": "Arm/Hand" },
                    "asset": { "asset": "Stuff/A" },
                    "prefab": { "prefab": "prefabs/Crate" },
                    "icon": { "sprite": "Resources/Images/UI/coin.png" },
                    "scene": "Other",
                    "levels": ["Main", "Other"],
                    "onPing": [
                      { "target": { "ref": "second", "component": "Probe" }, "method": "Ping" },
                      { "target": { "ref": "second", "component": "Probe" }, "method": "SetText", "value": "fixed" },
                      { "target": { "ref": "leaf" }, "method": "SetActive", "value": false },
                    ],
                    "onValue": [
                      { "target": { "ref": "second", "component": "Probe" }, "method": "Receive" },
                      { "target": { "ref": "second", "component": "Probe" }, "method": "Take", "argument": "object", "value": { "asset": "Stuff/B" } },
                    ],
                  } },
                { "type": "Counter" },
                { "type": "Shadowed" },
                { "type": "Railhaul.Engine.Tests.Data.Elsewhere.Shadowed" },
                { "type": "Railhaul.Engine.Tests.Data.Elsewhere.Twin" },
              ],
              "children": [
                { "name": "Arm", "position": [0, 1, 0], "children": [ { "name": "Hand" } ] },
                { "id": "leaf", "name": "Leaf", "layer": 9, "active": false },
              ],
            },
            { "id": "second", "name": "Second", "components": [ { "type": "Railhaul.Engine.Tests.Data.Probe", "enabled": false } ] },
            { "id": "crate1", "prefab": "prefabs/Crate", "position": [5, 0, 0],
              "overrides": [
                { "component": "Probe", "fields": { "count": 11, "stats": { "speed": 4 }, "other": { "ref": "hub" } } },
                { "path": "Lid", "active": false, "position": [0, 3, 0] },
              ] },
            { "name": "Crate Two", "prefab": "prefabs/Crate.prefab.json" },
          ],
        }
        """;

    /// <summary>
    /// The id "lid" counts only within one instance: the scene places this prefab twice, and that
    /// is no duplicate id. Each copy's anchor has to point to its own lid.
    /// </summary>
    private const string Crate = """
        {
          "name": "Crate",
          "components": [
            { "type": "Probe", "fields": { "count": 1, "stats": { "hp": 5 }, "anchor": { "ref": "lid" }, "label": "crate" } },
          ],
          "children": [ { "id": "lid", "name": "Lid", "position": [0, 1, 0] } ],
        }
        """;

    /// <summary>
    /// Assets A and B refer to each other on purpose, to test a circle of references. The image is
    /// plain text, which will do because the tests look only at its path. Stack places Crate as a
    /// child, while Big Crate uses it as its own root, the two ways to build on a prefab.
    /// </summary>
    private readonly ContentFolder _content = new(
        ("build.json", Build),
        ("layers.json", """{ "layers": [ { "number": 8, "name": "Hull" }, { "number": 9, "name": "Crate" } ] }"""),
        ("scenes/Main.scene.json", Main),
        ("scenes/Other.scene.json", """{ "objects": [ { "name": "Elsewhere" } ] }"""),
        ("prefabs/Crate.prefab.json", Crate),
        ("Resources/Stuff/A.asset.json", """{ "type": "TestAsset", "fields": { "value": 1, "next": { "asset": "Stuff/B" } } }"""),
        ("Resources/Stuff/B.asset.json", """{ "type": "TestAsset", "fields": { "value": 2, "next": { "asset": "Stuff/A" }, "icon": { "sprite": "Resources/Images/UI/coin.png" } } }"""),
        ("Resources/Stuff/Deeper/C.asset.json", """{ "type": "OtherAsset", "fields": { "text": "c" } }"""),
        ("Resources/Images/UI/coin.png", "not really a png"),
        ("prefabs/Stack.prefab.json", """{ "name": "Stack", "children": [ { "prefab": "prefabs/Crate", "name": "Inner", "position": [0, 2, 0], "overrides": [ { "component": "Probe", "fields": { "count": 99 } } ] } ] }"""),
        ("prefabs/Big Crate.prefab.json", """{ "prefab": "prefabs/Crate", "name": "Big Crate", "scale": [3, 3, 3], "overrides": [ { "component": "Probe", "fields": { "label": "big" } } ] }"""),
        ("Resources/Things/Ball.prefab.json", """{ "name": "Ball", "components": [ { "type": "Probe", "fields": { "count": 5 } } ] }"""));

    private readonly TestWorld _w = new();
    private readonly ContentLibrary _library;

    /// <summary>
    /// No scene is loaded here, so tests that count probes or sprite images start from nothing.
    /// </summary>
    public SceneLoadingTests()
    {
        _library = ContentLibrary.Open(_content.Root);
        _library.Install(_w.World);
    }

    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Checks the load itself, so that a fault in the content shows up here with its error and not
    /// as a null further on.
    /// </summary>
    private Scene LoadMain()
    {
        var op = _w.World.Scenes.LoadSceneAsync("Main");
        _w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        return _w.World.Scenes.GetSceneByName("Main")!;
    }

    [Fact]
    public void Objects_come_with_their_pose_tag_layer_children_and_active_flags()
    {
        var scene = LoadMain();
        // Roots keep the order of the file. The third entry has no name of its own and takes the
        // prefab's, "Crate"; its id "crate1" is not a name.
        Assert.Equal(new[] { "Hub", "Second", "Crate", "Crate Two" }, scene.GetRootGameObjects().Select(g => g.Name));
        var hub = scene.GetRoot(0);
        Assert.Equal("Player", hub.Tag);
        // The scene says "Hull", which layers.json gives the number 8.
        Assert.Equal(8, hub.Layer);
        Assert.Equal(new Vector3(1, 2, 3), hub.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), hub.Transform.LocalScale);
        // Turning 90 degrees about y takes the right axis from (1, 0, 0) to (0, 0, -1). The sine
        // and cosine are not exact, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hub.Transform.Right) < 1e-4f, $"right axis {hub.Transform.Right}");
        var hand = hub.Transform.Find("Arm/Hand")!;
        Assert.Equal(new Vector3(1, 2 + 2, 3), hand.Position); // parent scale 2 applies to the arm's local offset
        var leaf = hub.Transform.Find("Leaf")!.GameObject;
        Assert.False(leaf.ActiveSelf);
        Assert.Equal(9, leaf.Layer);
        Assert.False(scene.GetRoot(1).GetComponent<Probe>()!.Enabled);
        // Short names: the global-namespace class wins; full names pick the others.
        Assert.NotNull(hub.GetComponent<global::Shadowed>());
        Assert.NotNull(hub.GetComponent<Elsewhere.Shadowed>());
        // This type needs its full name in the scene, as the short name "Twin" fits two classes
        // and is refused.
        Assert.NotNull(hub.GetComponent<Elsewhere.Twin>());
    }

    /// <summary>
    /// Reads the hub's probe back against the JSON. Some assertions are on values the file leaves
    /// out, which must keep what the class gave them.
    /// </summary>
    [Fact]
    public void Field_values_of_every_kind_are_filled()
    {
        var hub = LoadMain().GetRoot(0);
        var p = hub.GetComponent<Probe>()!;
        Assert.Equal((3, 2.5f, "hello", true, Mood.Angry), (p.count, p.speed, p.label, p.flag, p.mood));
        Assert.Equal(new Vector3(1, 0, -1), p.offset);
        // #FF8000 has the bytes 255, 128 and 0, each divided by 255; with no alpha written, it is
        // 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), p.tint);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(42, p.stats.hp);
        Assert.Equal(1.5f, p.stats.speed); // not written: the constructor's value stays
        // The first entry writes only its speed, so hp keeps the 10 that a new record starts with.
        Assert.Equal((10, 9f), (p.moreStats[0].hp, p.moreStats[0].speed));
        Assert.Equal(1, p.moreStats[1].hp);
        Assert.Equal(new Pair { a = 1, b = 2 }, p.pair);
        // Layer names become bits: Default is layer 0 and Crate layer 9, so the mask is 1 + 512 =
        // 513.
        Assert.Equal(1 | 1 << 9, p.mask.value);
        // The file writes this value under the key "_secret", so a non-public field can still be
        // scene data.
        Assert.Equal(7, p.Secret);
        // The file uses the key "oldName", and the value has to arrive in the field newName.
        Assert.Equal(0.5f, p.newName);
        // Not in the file, so it keeps its own value.
        Assert.Equal(1, p.Hidden);
        // The file gives degrees but the field holds a rotation, so it is turned back into angles
        // to compare, with room for rounding.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 90), Railhaul.Engine.Mathematics.EulerMath.ToEuler(p.turn)) < 1e-3f);
        Assert.Equal("Other", p.scene!.name);
        Assert.Equal(new[] { "Main", "Other" }, p.levels.Select(l => l.name));
    }

    /// <summary>
    /// Checks identity, not equality: a reference must lead to the very object in the scene or the
    /// shared asset, never to a copy.
    /// </summary>
    [Fact]
    public void References_are_wired_to_objects_components_children_assets_prefabs_and_sprites()
    {
        var scene = LoadMain();
        var hub = scene.GetRoot(0);
        var p = hub.GetComponent<Probe>()!;
        // Leaf is inactive, which must not keep a reference from finding it.
        Assert.Same(hub.Transform.Find("Leaf")!.GameObject, p.other);
        Assert.Same(scene.GetRoot(1).GetComponent<Probe>(), p.partner); // an object reference stands for its component of the field's type
        // The path starts below the object that the id names, here the hub itself.
        Assert.Same(hub.Transform.Find("Arm/Hand"), p.anchor);
        Assert.Same(Resources.Load<TestAsset>("Stuff/A"), p.asset);
        Assert.Same(_library.LoadPrefab("prefabs/Crate"), p.prefab);
        Assert.Equal("Resources/Images/UI/coin.png", p.icon!.TexturePath);
        // The same image under two paths: content paths start at the folder's root and keep the
        // file ending, Resources paths leave out both "Resources/" and the ending.
        Assert.Same(Resources.Load<Sprite>("Images/UI/coin"), p.icon);
    }

    /// <summary>
    /// The list holds images, not sprites, so several sprites cut from one image add a single
    /// entry.
    /// </summary>
    [Fact]
    public void Each_sprite_image_is_listed_once_in_the_order_content_first_asked_for_it()
    {
        Assert.Equal(0, _library.SpriteImageCount);
        var coin = _library.LoadSprite("Resources/Images/UI/coin.png")!;
        _library.LoadSprite("Resources/Images/UI/coin.png", new System.Numerics.Vector4(0, 0, 8, 8)); // another sprite, same image
        Resources.Load<Sprite>("Images/UI/coin");
        // A missing image gives null when asked for in code, and must not enter the list.
        Assert.Null(_library.LoadSprite("Resources/Images/none.png"));
        Assert.Equal(1, _library.SpriteImageCount);
        Assert.Equal(coin.TexturePath, _library.SpriteImageAt(0));
    }

    [Fact]
    public void Events_invoke_the_configured_operations_with_event_or_fixed_arguments()
    {
        var scene = LoadMain();
        var p = scene.GetRoot(0).GetComponent<Probe>()!;
        // This probe is disabled in the scene, yet events still reach its methods.
        var second = scene.GetRoot(1).GetComponent<Probe>()!;
        p.onPing.Invoke();
        Assert.Equal(1, second.pings);
        Assert.Equal("fixed", second.lastText);
        Assert.False(scene.GetRoot(0).Transform.Find("Leaf")!.GameObject.ActiveSelf);
        // The first call has no value of its own and passes on the 17. The second is marked
        // "object" and passes the asset from the file, whatever the event carries.
        p.onValue.Invoke(17);
        Assert.Equal(17, second.received);
        Assert.Same(Resources.Load<TestAsset>("Stuff/B"), second.lastObject);
    }

    [Fact]
    public void Prefab_instances_get_their_overrides_and_stay_independent()
    {
        var scene = LoadMain();
        // Roots 2 and 3 are two instances of one template; only the first has overrides, so the
        // second shows whether they leak.
        var one = scene.GetRoot(2);
        var two = scene.GetRoot(3);
        var p1 = one.GetComponent<Probe>()!;
        var p2 = two.GetComponent<Probe>()!;
        Assert.Equal("Crate", one.Name);
        Assert.Equal(new Vector3(5, 0, 0), one.Transform.Position);
        // The count of 11 and the speed of 4 are overrides, hp 5 and the label are the template's.
        // Replacing the whole record would have lost the 5.
        Assert.Equal((11, 5, 4f, "crate"), (p1.count, p1.stats.hp, p1.stats.speed, p1.label)); // record override merges into the template's value
        Assert.Same(scene.GetRoot(0), p1.other);
        Assert.False(one.Transform.Find("Lid")!.GameObject.ActiveSelf);
        // The lid's overridden position is local: (0, 3, 0) below a crate at (5, 0, 0).
        Assert.Equal(new Vector3(5, 3, 0), one.Transform.Find("Lid")!.Position);
        Assert.Same(one.Transform.Find("Lid"), p1.anchor); // a reference inside the prefab points into its own instance

        Assert.Equal((1, 5, 1.5f), (p2.count, p2.stats.hp, p2.stats.speed));
        // Records are classes, so a shared instance would let one crate change the other.
        Assert.NotSame(p1.stats, p2.stats);
        Assert.True(two.Transform.Find("Lid")!.GameObject.ActiveSelf);
        Assert.Same(two.Transform.Find("Lid"), p2.anchor);
    }

    [Fact]
    public void Objects_are_built_silently_and_activated_with_their_field_values_in_place()
    {
        var scene = LoadMain();
        var counter = scene.GetRoot(0).GetComponent<Counter>()!;
        // Exactly one of each: building the object must not fire the callbacks early, and
        // activating it must not fire them twice.
        Assert.Equal((1, 1), (counter.awakes, counter.enables));
        // The counter notes whether the components beside it had their values by then, so fields
        // must be filled in on the whole object before any callback runs.
        Assert.True(counter.sawSiblingFields);
        // One more frame is run before looking at the start callback, which comes later than awake
        // and enable.
        _w.Frames(1);
        Assert.Equal(1, counter.starts);
    }

    /// <summary>
    /// Inactive probes are included, so that a template showing up in a scene would be counted as
    /// well.
    /// </summary>
    private static int CountProbes()
    {
        var list = new List<Probe>();
        EngineObject.FindObjectsOfType(list, includeInactive: true);
        return list.Count;
    }

    [Fact]
    public void A_prefab_template_is_loaded_once_and_cloned_at_run_time()
    {
        var template = _library.LoadPrefab("prefabs/Crate");
        // The path with the file ending must lead to the same cached template as the one without.
        Assert.Same(template, _library.LoadPrefab("prefabs/Crate.prefab.json"));
        // The template has a probe, but searches must not find it; only the clone below counts.
        Assert.Equal(0, CountProbes());
        var clone = EngineObject.Instantiate(template);
        Assert.Equal("Crate(Clone)", clone.Name);
        // The reference has to be moved over to the clone's own lid, not left on the template's.
        Assert.Same(clone.Transform.Find("Lid"), clone.GetComponent<Probe>()!.anchor);
        Assert.Equal(1, CountProbes());
    }

    [Fact]
    public void Prefabs_may_place_other_prefabs_and_be_variants_of_them()
    {
        var stack = EngineObject.Instantiate(_library.LoadPrefab("prefabs/Stack"));
        var inner = stack.Transform.Find("Inner")!;
        var innerProbe = inner.GameObject.GetComponent<Probe>()!;
        // The count is Stack's override, the label comes through from Crate.
        Assert.Equal((99, "crate"), (innerProbe.count, innerProbe.label));
        Assert.Same(inner.Find("Lid"), innerProbe.anchor);
        Assert.Equal(new Vector3(0, 2, 0), inner.LocalPosition);

        var big = EngineObject.Instantiate(_library.LoadPrefab("prefabs/Big Crate"));
        // A variant changes only what it names: the label is its own, the count of 1 is Crate's.
        // The clone takes the variant's name, not the base prefab's.
        Assert.Equal(("Big Crate(Clone)", "big", 1), (big.Name, big.GetComponent<Probe>()!.label, big.GetComponent<Probe>()!.count));
        Assert.Equal(new Vector3(3, 3, 3), big.Transform.LocalScale);
        Assert.Equal(1, _library.LoadPrefab("prefabs/Crate").GetComponent<Probe>()!.count); // the template itself is untouched
    }

    [Fact]
    public void Prefabs_under_Resources_are_found_by_resource_path()
    {
        var ball = Resources.Load<GameObject>("Things/Ball")!;
        Assert.Same(ball, Resources.Load<GameObject>("Things/Ball"));
        // Asking for a component type gives the component on the prefab's root.
        Assert.Same(ball.GetComponent<Probe>(), Resources.Load<Probe>("Things/Ball"));
        Assert.Equal(new[] { "Ball" }, Resources.LoadAll<GameObject>("Things").Select(g => g.Name));
        Assert.Null(EngineObject.FindFirstObjectOfType<Probe>(includeInactive: true)); // a template is in no scene
    }

    [Fact]
    public void A_data_asset_is_one_instance_for_the_process_and_assets_may_refer_to_each_other()
    {
        // A needs B and B needs A, so an asset has to be known to the library before its fields
        // are filled, or the loading would never end.
        var a = Resources.Load<TestAsset>("Stuff/A")!;
        var b = Resources.Load<TestAsset>("Stuff/B")!;
        Assert.Same(a, Resources.Load<TestAsset>("Stuff/A"));
        Assert.Same(a, Resources.Load("Stuff/A"));
        Assert.Same(b, a.next);
        Assert.Same(a, b.next);
        // Once each, although both assets are reached twice, by request and through the other's
        // field.
        Assert.Equal((1, 1), (a.loadedCalls, b.loadedCalls));
        Assert.Equal(("A", "Stuff/A"), (a.Name, a.ResourcePath));
        Assert.Same(b.icon, Resources.Load<Sprite>("Images/UI/coin"));

        // Another world on the same content gets the same instances.
        using (var other = new TestWorld())
        {
            // A second library on the same folder still has to find the assets of the first, so
            // instances are shared beyond one library.
            ContentLibrary.Open(_content.Root).Install(other.World);
            Assert.Same(a, Resources.Load<TestAsset>("Stuff/A"));
        }
        // Makes this test's world the current one again after the other is gone, before the
        // clean-up.
        _w.World.MakeCurrent();
    }

    /// <summary>
    /// Something missing, or of another type, is an ordinary answer here: null or an empty list.
    /// Only broken content throws.
    /// </summary>
    [Fact]
    public void Look_ups_by_type_and_folder()
    {
        Assert.Null(Resources.Load<OtherAsset>("Stuff/A")); // there, but not of that type
        Assert.Null(Resources.Load<TestAsset>("Stuff/Missing"));
        Assert.Null(Resources.Load<Sprite>("Images/UI/nothing"));
        Assert.Equal(new[] { "A", "B" }, Resources.LoadAll<TestAsset>("Stuff").Select(x => x.Name));
        // The search goes into subfolders, so C from Stuff/Deeper is found. The line above leaves
        // it out only because it is not a TestAsset.
        Assert.Equal(new[] { "A", "B", "C" }, Resources.LoadAll<DataAsset>("Stuff").Select(x => x.Name));
        Assert.Equal(new[] { "C" }, Resources.LoadAll<OtherAsset>("Stuff/Deeper").Select(x => x.Name));
        Assert.Empty(Resources.LoadAll<TestAsset>("Nowhere"));
        Assert.Single(Resources.LoadAll<Sprite>("Images/UI"));
    }
}
