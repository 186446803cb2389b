/*
 * Runs the garage part of the game in tests, from content files written on the fly. The sandbox
 * turns vehicle records into JSON assets, prefabs and a scene in a temporary folder, and Start
 * opens a session on them. The session loads the scene in a new world, finds the main components
 * and logs the inventory's events as text. Content is written anew for each start, while the data
 * folder is shared by the starts of one sandbox, so saved progress carries over. The prefabs and
 * the scene are tied together by ids, paths and method names in plain strings, which the compiler
 * does not check.
 */
using System.Globalization;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Garage;

/// <summary>One colour of a test vehicle.</summary>
public sealed record Skin(int Price, bool Owned, float R, float G, float B);

/// <summary>One vehicle definition of a test garage, written as a data asset.</summary>
public sealed record Vehicle(string Name, int Id, int Price, bool Default = false, ItemObtainingType Type = ItemObtainingType.Random,
    bool Show = true, bool Rewarded = false, Skin[]? Skins = null);

/// <summary>
/// A temporary data folder and garage content (vehicle definitions, shop settings, cell, page, colour-panel and model
/// prefabs, and a garage scene wired the way the game's scene data wires it). <see cref="Start"/> runs one start of
/// the game on them; starting again with the same sandbox is the next start on the same device.
/// </summary>
public sealed class GarageSandbox : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-garage-");
    private string _root => _temp.Path;
    /// <summary>
    /// Numbers the content folders and is never reset, so two starts of one sandbox cannot share a
    /// folder.
    /// </summary>
    private int _contentCount;

    public GarageSandbox()
    {
        // The folder must exist before the first session, which opens its preferences there, and
        // tests may put files in it before calling Start.
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir => Path.Combine(_root, "data");
    /// <summary>
    /// Joined with a literal slash, so on Windows the string mixes separators; use it as a path and
    /// do not compare it as text with a Path.Combine result.
    /// </summary>
    public string ItemFilePath => DataDir + "/Items.xml";
    /// <summary>
    /// The latest session, or null before the first Start. The next Start disposes it, so a test
    /// must not go on using an older session.
    /// </summary>
    public GarageSession? Session { get; private set; }

    /// <summary>Starts the game on these definitions; the garage has initialised when it returns (unless asked not to wait).</summary>
    public GarageSession Start(Vehicle[] vehicles, string[]? randomOrder = null, int[]? prices = null, bool initialise = true)
    {
        // The old session ends before the new one opens the same data folder, so two worlds never
        // work on the saved files at once.
        Session?.Dispose();
        var content = WriteContent(vehicles, randomOrder ?? Array.Empty<string>(), prices);
        Session = new GarageSession(content, DataDir, initialise);
        return Session;
    }

    public void Dispose()
    {
        // The session goes first because its world still uses files in the temporary folder.
        Session?.Dispose();
        _temp.Dispose();
    }

    // Each start gets its own content folder: the engine keeps a folder's assets for the whole process.
    private string WriteContent(Vehicle[] vehicles, string[] randomOrder, int[]? prices)
    {
        var dir = Path.Combine(_root, "content" + _contentCount++);
        void Write(string relative, string text)
        {
            var path = Path.Combine(dir, relative);
            // Asset paths are nested, such as Resources/Images/UI, and WriteAllText does not
            // create missing folders.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        // The scene name here must match both the scene file written below and the name the
        // session loads.
        Write("build.json", """{ "scenes": ["Garage"] }""");
        foreach (var v in vehicles)
        {
            // Null skins give an empty list. Skin(120, false, 0, 1, 0) becomes price 120, not
            // available, colour [0, 1, 0, 1], where the last 1 is a fixed alpha.
            var skins = string.Join(", ", (v.Skins ?? Array.Empty<Skin>()).Select(s =>
                $$"""{ "skinPrice": {{s.Price}}, "isAvailableSkin": {{Bool(s.Owned)}}, "skinPreviewColor": [{{F(s.R)}}, {{F(s.G)}}, {{F(s.B)}}, 1] }"""));
            // The vehicle name ties three files together: this asset, the model prefab named in
            // its views and the icon image. It goes into JSON and file names unescaped, so it must
            // hold no quotes, backslashes or path separators. With two dollar signs, double braces
            // mark the inserted values and single braces stay as JSON.
            Write($"Resources/Vehicles/{v.Name}.asset.json", $$"""
                { "type": "VehicleScriptable", "fields": {
                  "id": {{v.Id}}, "vehicleName": "{{v.Name}}", "views": [ { "prefab": "prefabs/Models/{{v.Name}}" } ],
                  "carPrice": {{v.Price}}, "isDefaultItem": {{Bool(v.Default)}}, "skinData": [ {{skins}} ],
                  "toShowInventory": {{Bool(v.Show)}}, "itemObtainingType": "{{v.Type}}", "isAvailableToGetByRewardedAds": {{Bool(v.Rewarded)}} } }
                """);
            Write($"prefabs/Models/{v.Name}.prefab.json", ModelPrefab(v.Name));
            Write($"Resources/Images/UI/{v.Name}.png", "not decoded by the engine");
        }
        // These references are relative to Resources: "Vehicles/Car A" means the file
        // Resources/Vehicles/Car A.asset.json. A name in the order should therefore belong to a
        // vehicle passed in the same call.
        var order = string.Join(", ", randomOrder.Select(n => $$"""{ "asset": "Vehicles/{{n}}" }"""));
        // Null leaves the field out, so InventoryData keeps its own prices, while an empty array
        // writes an empty list. The text starts with a comma because it follows itemsRandomOrder
        // inside the same object.
        var priceList = prices is null ? "" : $", \"unlockRandomCarPrice\": [{string.Join(", ", prices)}]";
        Write("Resources/Inventory Data.asset.json", $$"""{ "type": "InventoryData", "fields": { "itemsRandomOrder": [ {{order}} ]{{priceList}} } }""");
        Write("prefabs/Cell.prefab.json", CellPrefab);
        Write("prefabs/Page.prefab.json", PagePrefab);
        Write("prefabs/Colour Panel.prefab.json", ColourPanelPrefab);
        Write("scenes/Garage.scene.json", GarageScene);
        return dir;
    }

    /// <summary>
    /// JSON needs lower case, and bool.ToString would give "True" or "False".
    /// </summary>
    private static string Bool(bool b) => b ? "true" : "false";
    /// <summary>
    /// The invariant culture keeps the decimal point. With a decimal comma, 0.5 would be written as
    /// 0,5 and become two numbers in the colour array.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A vehicle model with the physics a driven vehicle has and a painted body.</summary>
    private static string ModelPrefab(string name) => $$"""
        { "name": "{{name}}", "components": [
            { "type": "VehicleSkin", "fields": { "paintedRenderers": [ { "ref": "body" } ] } },
            { "type": "BoxCollider" }, { "type": "Rigidbody" } ],
          "children": [
            { "id": "body", "name": "Body", "components": [ { "type": "MeshRenderer", "fields": { "mesh": "Cube" } } ] },
            { "name": "Wheel", "components": [ { "type": "WheelCollider" } ] } ] }
        """;

    /// <summary>
    /// The order of "states" is a rule: closed, opened, advert must follow the numbers of
    /// GridElementState, because the grid tests use the state as an index into this list. A click
    /// on the button reaches GridElement.OnClick on the same object.
    /// </summary>
    private const string CellPrefab = """
        { "id": "cell", "name": "Cell", "components": [
            { "type": "RectTransform" },
            { "type": "GridElement", "fields": {
                "states": [ { "ref": "closed" }, { "ref": "opened" }, { "ref": "ads" } ],
                "isChosen": { "ref": "chosen" }, "priceText": { "ref": "price" }, "icons": [ { "ref": "icon" } ],
                "availableToGetByRewardedAdsGo": { "ref": "badge" }, "buyableStateBackground": { "ref": "buyable" } } },
            { "type": "Railhaul.Engine.UI.Button", "fields": { "onClick": [ { "target": { "ref": "cell", "component": "GridElement" }, "method": "OnClick" } ] } } ],
          "children": [
            { "id": "closed", "name": "Closed" }, { "id": "opened", "name": "Opened", "active": false }, { "id": "ads", "name": "Ads", "active": false },
            { "id": "chosen", "name": "Chosen", "active": false },
            { "id": "price", "name": "Price", "components": [ { "type": "Railhaul.Engine.UI.Text" } ] },
            { "id": "icon", "name": "Icon", "components": [ { "type": "Railhaul.Engine.UI.Image" } ] },
            { "id": "badge", "name": "Badge", "active": false },
            { "id": "buyable", "name": "Buyable", "active": false } ] }
        """;

    private const string PagePrefab = """
        { "name": "Page", "components": [ { "type": "RectTransform" }, { "type": "InventoryPage", "fields": { "elementPrefab": { "prefab": "prefabs/Cell" } } } ] }
        """;

    /// <summary>
    /// "mainPanel" refers to the root itself, whose Image takes the colour. The root's button calls
    /// OnClickPanel on the panel component beside it.
    /// </summary>
    private const string ColourPanelPrefab = """
        { "id": "panel", "name": "Colour", "components": [
            { "type": "RectTransform" }, { "type": "Railhaul.Engine.UI.Image" },
            { "type": "ColorCarouselPanel", "fields": { "priceText": { "ref": "price" }, "buyText": { "ref": "buy" }, "mainPanel": { "ref": "panel" } } },
            { "type": "Railhaul.Engine.UI.Button", "fields": { "onClick": [ { "target": { "ref": "panel", "component": "ColorCarouselPanel" }, "method": "OnClickPanel" } ] } } ],
          "children": [
            { "id": "price", "name": "Price", "components": [ { "type": "RectTransform" }, { "type": "Railhaul.Engine.UI.Text" } ] },
            { "id": "buy", "name": "Buy", "components": [ { "type": "RectTransform" }, { "type": "Railhaul.Engine.UI.Text", "fields": { "text": "BUY" } } ] } ] }
        """;

    /// <summary>
    /// Builds a scroll view with one vehicle grid inside. The id names the grid, and the id plus
    /// "View" names the scroll view, so "random" gives "random" and "randomView". The type is also
    /// written as itemObtainingType, so it must be the exact name of an enum value. The click
    /// target "inventory" is defined in the scene that includes this text.
    /// </summary>
    private static string Volume(string id, string type) => $$"""
        { "id": "{{id}}View", "name": "{{type}} view", "components": [ { "type": "RectTransform" }, { "type": "ScrollSnap", "fields": { "content": { "ref": "{{id}}" } } } ],
          "children": [ { "id": "{{id}}", "name": "{{type}} grid", "components": [ { "type": "RectTransform" },
            { "type": "InventoryVolume", "fields": { "gridElementsPerPage": 6, "pagePrefab": { "prefab": "prefabs/Page" },
                "inventoryScrollSnap": { "ref": "{{id}}View" }, "itemObtainingType": "{{type}}",
                "onClickGridElement": [ { "target": { "ref": "inventory", "component": "Inventory" }, "method": "OnClickGridElement" } ] } } ] } ] }
        """;

    /// <summary>
    /// The wiring to keep when changing ids or method names: a cell click goes from its grid to
    /// Inventory.OnClickGridElement, a colour click to OnClickColor, a change of the centred colour
    /// to OnChangeColor, and the chosen paint from the inventory to the rig's VehicleSkin. Two
    /// inventory fields refer to "colours", since that object carries both the scroll view and the
    /// content controller. The text is not a constant because Volume runs when the class is
    /// initialised.
    /// </summary>
    private static readonly string GarageScene = $$"""
        { "objects": [
            { "name": "Money", "components": [ { "type": "MoneyHelper" } ] },
            { "id": "inventory", "name": "Inventory", "components": [ { "type": "Inventory", "fields": {
                "inventoryScreen": { "ref": "screen" }, "itemViewHolder": { "ref": "stand" }, "colorScrollSnap": { "ref": "colours" },
                "colorContentController": { "ref": "colours" }, "inventoryData": { "asset": "Inventory Data" },
                "onChangePlayerCarColor": [ { "target": { "ref": "rig", "component": "VehicleSkin" }, "method": "Paint" } ] } } ] },
            { "id": "rig", "name": "Player rig", "components": [ { "type": "VehicleSkin" } ] },
            { "id": "stand", "name": "Stand", "components": [ { "type": "ItemViewHolder" } ] },
            { "id": "screen", "name": "Screen", "components": [ { "type": "RectTransform" }, { "type": "InventoryScreen", "fields": {
                "randomCars": { "ref": "random" }, "fillboxCars": { "ref": "fillbox" }, "inventory": { "ref": "inventory" } } } ],
              "children": [ {{Volume("random", "Random")}}, {{Volume("fillbox", "FillBox")}} ] },
            { "id": "colours", "name": "Colours", "components": [ { "type": "RectTransform" },
                { "type": "ScrollSnap", "fields": { "content": { "ref": "colourContent" },
                    "onPanelChanged": [ { "target": { "ref": "inventory", "component": "Inventory" }, "method": "OnChangeColor" } ] } },
                { "type": "ColorContentController", "fields": { "scrollSnap": { "ref": "colours" }, "panelPrefab": { "prefab": "prefabs/Colour Panel" },
                    "onClickColorPanel": [ { "target": { "ref": "inventory", "component": "Inventory" }, "method": "OnClickColor" } ] } } ],
              "children": [ { "id": "colourContent", "name": "Content", "components": [ { "type": "RectTransform" } ] } ] }
        ] }
        """;
}

/// <summary>One start of the game with the garage scene loaded; records what the inventory announces.</summary>
public sealed class GarageSession : IDisposable
{
    private readonly TestWorld _w = new();

    /// <summary>What the inventory announced, in order ("money 300", "random buy on", "car Car A", ...).</summary>
    public readonly List<string> Events = new();

    public GarageSession(string content, string dataDir, bool initialise)
    {
        // Data path, preferences and content library are set before the scene loads, so that
        // components find them when they wake.
        World.PersistentDataPath = dataDir;
        World.Preferences = PreferenceStore.Open(Path.Combine(dataDir, "preferences.json"));
        Library = ContentLibrary.Open(content);
        Library.Install(World);
        var op = World.Scenes.LoadSceneAsync("Garage");
        // The load is asynchronous and needs a frame to finish. An error in it is kept on the
        // operation, so it is rethrown here with its cause instead of showing up later as a
        // missing component.
        _w.Frames(1);
        if (op.Error is not null) throw new InvalidOperationException("The garage scene failed to load", op.Error);
        Inventory = EngineObject.FindFirstObjectOfType<Inventory>()!;
        Screen = EngineObject.FindFirstObjectOfType<InventoryScreen>()!;
        Stand = EngineObject.FindFirstObjectOfType<ItemViewHolder>()!;
        Colours = EngineObject.FindFirstObjectOfType<ColorContentController>()!;
        // Listeners are added between loading and the initialising frame. One frame later, the
        // events raised during initialisation would be missing from the list.
        Record();
        if (initialise) Frames(1);
    }

    public World World => _w.World;
    public ContentLibrary Library { get; }
    public Inventory Inventory { get; }
    public InventoryScreen Screen { get; }
    public ItemViewHolder Stand { get; }
    public ColorContentController Colours { get; }
    public ScrollSnap ColourView => Colours.scrollSnap!;
    public List<Item> Items => Inventory.items!;

    public void Frames(int n) => _w.Frames(n);

    /// <summary>
    /// Throws on an unknown name, so a typing error in a test fails here and not at a later null.
    /// </summary>
    public Item Item(string name) => Inventory.FindItemByName(name) ?? throw new InvalidOperationException($"no item '{name}'");

    /// <summary>
    /// Null means that the vehicle exists but has no cell, as with a hidden one; an unknown name
    /// throws in Item.
    /// </summary>
    public GridElement? Cell(string name) => Screen.GetGridElement(Item(name));

    public ColorCarouselPanel Panel(int index) => ColourView.GetPanel(index)!.GetComponent<ColorCarouselPanel>()!;

    /// <summary>
    /// Matches the start of the text, so "car" also counts "car colour" entries, while "price" does
    /// not count "shown price" ones.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>How many times <paramref name="act"/> wrote the item file.</summary>
    public static int Writes(Action act)
    {
        int writes = 0;
        void Count(string _) => writes++;
        // Listens in the world that is current now, and just while act runs, so writes made in
        // later frames are not counted. The finally block removes the listener even when act
        // throws; the exception then reaches the caller and no count is returned.
        ItemFile.Written += Count;
        try { act(); }
        finally { ItemFile.Written -= Count; }
        return writes;
    }

    /// <summary>
    /// Tests compare these texts, so a change of wording here breaks them.
    /// </summary>
    private void Record()
    {
        var inv = Inventory;
        inv.onChangeMoney.AddListener(m => Events.Add($"money {m}"));
        inv.onChangePlayerCar.AddListener(m => Events.Add($"car {m.Name}"));
        inv.onChangePlayerCarColor.AddListener(c => Events.Add($"car colour {c}"));
        inv.onPlayerGotNewRandomCar.AddListener(m => Events.Add($"got {m.Name}"));
        inv.onChangeCurrentPurchaseRandomItem.AddListener(p => Events.Add($"price {p.ToString(CultureInfo.InvariantCulture)}"));
        inv.onNotifyAvailableRandomBuy.AddListener(() => Events.Add("random buy on"));
        inv.onNotifyNotAvailableRandomBuy.AddListener(() => Events.Add("random buy off"));
        inv.onNotifyAvailableNewInShop.AddListener(() => Events.Add("new in shop on"));
        inv.onNotifyNotAvailableNewInShop.AddListener(() => Events.Add("new in shop off"));
        inv.onNotifyNewRareItems.AddListener(() => Events.Add("rare on"));
        inv.onNotifyNotAvailableAllNewRareItems.AddListener(() => Events.Add("rare off"));
        inv.onClickGridGetItemForReward.AddListener(() => Events.Add("advert asked"));
        inv.onShownItemName.AddListener(n => Events.Add($"shown {n}"));
        inv.onShownItemPrice.AddListener(p => Events.Add($"shown price {p}"));
        inv.onShownItemOwned.AddListener(() => Events.Add("shown owned"));
        inv.onShownItemNotOwned.AddListener(() => Events.Add("shown not owned"));
    }

    public void Dispose() => _w.Dispose();
}
