/*
 * Loads two scenes from JSON and plays adverts across them, to check that references, event calls
 * and the service lookup work from data alone. A button in the garage scene calls Show on a
 * placement, the placement finds the service in the persistent scene, and the reward comes back as
 * a call on the probe, which records it. Clicks are made by invoking the buttons' events directly,
 * so no pointer input takes part. The times in the test follow from the two-second duration in the
 * scene data and frames of a sixtieth of a second.
 */
using Railhaul.Engine.Adverts;
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tests.Data;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.Adverts;

/// <summary>Stands in for the garage: the completion operations scene data connects the adverts to.</summary>
internal sealed class GarageProbe : Component
{
    /// <summary>
    /// In order of arrival, so a test can check the sequence as well as the number of rewards.
    /// </summary>
    public readonly List<string> Calls = new();

    public void OnEarnInventoryBonusMoney() => Calls.Add("bonus");

    /// <summary>
    /// The item name comes from the "value" of the event call in the scene data: "Car 5" is
    /// recorded as "fill box Car 5".
    /// </summary>
    public void OnClickContinueFillBox(string itemName) => Calls.Add("fill box " + itemName);
}

/// <summary>The advert wired the way content wires it: a persistent scene with the service, a garage scene with placements.</summary>
public sealed class AdvertSceneDataTests : IDisposable
{
    /// <summary>
    /// The close button refers to "adverts", which is declared further down, so references must
    /// resolve whatever the order of the objects. The second card starts inactive, which lets the
    /// test see the service switch it on. The progress object carries a Slider here, where the rig
    /// in code uses an Image.
    /// </summary>
    private const string Persistent = """
        { "objects": [
          { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "RectTransform" } ], "children": [
            { "id": "card", "name": "Advert", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" } ], "children": [
              { "id": "first", "name": "Card 1", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
              { "id": "second", "name": "Card 2", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
              { "id": "countdown", "name": "Countdown", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
              { "id": "bar", "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Slider", "fields": { "interactable": false } } ] },
              { "id": "close", "name": "Close", "components": [ { "type": "RectTransform" }, { "type": "Image" },
                { "type": "Button", "fields": { "onClick": [ { "target": { "ref": "adverts" }, "method": "Close", "argument": "none" } ] } } ] },
            ] },
          ] },
          { "name": "Rewarded Advert", "components": [ { "type": "RewardedAdvertService", "id": "adverts", "fields": {
              "overlay": { "ref": "card" }, "cards": [ { "ref": "first" }, { "ref": "second" } ],
              "countdownText": { "ref": "countdown" }, "progress": { "ref": "bar" }, "duration": 2.0 } } ] },
        ] }
        """;

    /// <summary>
    /// Neither placement names a service, since it lives in the other scene. The two rewards cover
    /// both forms of event call, one without an argument and one with a fixed string; the buttons'
    /// calls to Show leave the argument out altogether.
    /// </summary>
    private const string Garage = """
        { "objects": [
          { "name": "Inventory", "components": [ { "type": "GarageProbe", "id": "inventory" } ] },
          { "name": "Bonus Money Advert", "components": [ { "type": "RewardedAdvertPlacement", "id": "bonusAdvert", "fields": {
              "onRewarded": [ { "target": { "ref": "inventory" }, "method": "OnEarnInventoryBonusMoney", "argument": "none" } ] } } ] },
          { "name": "Fill Box Advert", "components": [ { "type": "RewardedAdvertPlacement", "id": "fillBoxAdvert", "fields": {
              "onRewarded": [ { "target": { "ref": "inventory" }, "method": "OnClickContinueFillBox", "value": "Car 5" } ] } } ] },
          { "name": "Bonus Button", "components": [ { "type": "Button", "fields": {
              "onClick": [ { "target": { "ref": "bonusAdvert" }, "method": "Show" } ] } } ] },
          { "name": "Fill Box Button", "components": [ { "type": "Button", "fields": {
              "onClick": [ { "target": { "ref": "fillBoxAdvert" }, "method": "Show" } ] } } ] },
        ] }
        """;

    private readonly TestWorld _w = new();
    /// <summary>
    /// The scene names in build.json match the file names under scenes/ and the names passed to
    /// LoadSceneAsync; the three must be changed together.
    /// </summary>
    private readonly ContentFolder _content = new(
        ("build.json", """{ "scenes": ["Persistent", "Garage"] }"""),
        ("scenes/Persistent.scene.json", Persistent),
        ("scenes/Garage.scene.json", Garage));

    public void Dispose()
    {
        // The world goes first, while the content folder it was loaded from still exists.
        _w.Dispose();
        _content.Dispose();
    }

    private static Button ButtonOn(string name)
    {
        var buttons = new List<Button>();
        // Inactive objects are included so that the close button can be found while the overlay
        // above it is switched off. Single then fails on a missing name as well as on a duplicate
        // one.
        EngineObject.FindObjectsOfType(buttons, includeInactive: true);
        return buttons.Single(b => b.Name == name);
    }

    [Fact]
    public void Buttons_in_one_scene_reach_the_service_in_another_and_its_rewards_reach_the_garage()
    {
        ContentLibrary.Open(_content.Root).Install(_w.World);
        // Both loads are requested before any frame is played, then share the same two frames to
        // finish.
        var loads = new[] { _w.World.Scenes.LoadSceneAsync("Persistent"), _w.World.Scenes.LoadSceneAsync("Garage") };
        _w.Frames(2);
        foreach (var load in loads) Assert.Null(load.Error);
        var service = EngineObject.FindFirstObjectOfType<RewardedAdvertService>()!;
        var garage = EngineObject.FindFirstObjectOfType<GarageProbe>()!;
        var bar = service.progress!.GetComponent<Slider>()!;

        ButtonOn("Bonus Button").onClick.Invoke();
        Assert.True(service.IsShowing);
        Assert.Equal("Reward in 2", service.countdownText!.text);
        // 60 frames are one second of the two, so the bar stands at half; the next 60 complete the
        // advert and earn the bonus.
        _w.Frames(60);
        Assert.Equal(0.5f, bar.NormalizedValue, 0.01f);
        _w.Frames(60);

        ButtonOn("Fill Box Button").onClick.Invoke();
        // The second advert takes the second card, at index 1.
        Assert.True(service.cards[1].ActiveSelf);
        // Half a second in, the advert is closed early and must earn nothing. The one requested
        // straight after it runs its full 120 frames and does.
        _w.Frames(30);
        ButtonOn("Close").onClick.Invoke();
        ButtonOn("Fill Box Button").onClick.Invoke();
        _w.Frames(120);

        // One "fill box" entry for two requests shows that the closed advert gave no reward.
        Assert.Equal(new[] { "bonus", "fill box Car 5" }, garage.Calls);
    }
}
