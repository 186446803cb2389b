/*
 * Tests what a click on a colour panel does when no inventory is in the scene. Carousel builds a
 * scroll view, a panel template and the controller in code, then fills the view with the given
 * number of colours. The test's own list is the one listener it adds for clicks, so the scroll to
 * the clicked colour has to come from the carousel's classes and not from an inventory's answer.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Garage;

public sealed class ColorCarouselTapTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (ColorContentController Controller, ScrollSnap View, List<int> Clicks) Carousel(int colours)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var viewObject = new GameObject("Carousel");
        viewObject.Transform.SetParent(canvas.Transform);
        viewObject.AddComponent<RectTransform>().Stretch();
        var content = new GameObject("Content");
        content.Transform.SetParent(viewObject.Transform);
        var contentRect = content.AddComponent<RectTransform>().Stretch();
        var view = viewObject.AddConfigured<ScrollSnap>(v => { v.content = contentRect; v.panelWidth = 150; v.snapDuration = 0.2f; });

        var prefab = new GameObject("Colour Panel");
        prefab.SetActive(false);
        prefab.AddComponent<RectTransform>();
        // The panel gets no captions or image here, so filling and clicking it must work with
        // those fields unset.
        prefab.AddComponent<ColorCarouselPanel>();

        var clicks = new List<int>();
        var controller = new GameObject("Colours").AddConfigured<ColorContentController>(c => { c.scrollSnap = view; c.panelPrefab = prefab; });
        controller.onClickColorPanel.AddListener(clicks.Add);
        var skins = new SkinData[colours];
        // The first colour is owned and free and the others are for sale, so index 2 costs 200.
        for (int i = 0; i < colours; i++) skins[i] = new SkinData(i == 0, 100 * i, new Color(0.2f * i, 0.5f, 0.5f));
        controller.SetPanels(skins);
        _w.Frames(2);
        return (controller, view, clicks);
    }

    /// <summary>
    /// Calls the panel's handler directly, so pointer input and hit testing play no part.
    /// </summary>
    private static void Click(ScrollSnap view, int index) => view.GetPanel(index)!.GetComponent<ColorCarouselPanel>()!.OnClickPanel();

    [Fact]
    public void A_tap_beside_the_centre_brings_that_colour_to_the_centre_and_still_reports_the_click()
    {
        var (_, view, clicks) = Carousel(4);
        Assert.Equal(0, view.CurrentPanel);

        Click(view, 2);
        // Thirty frames last about 0.5 s, well past the 0.2 s snap.
        _w.Frames(30);
        Assert.Equal(2, view.CurrentPanel);
        Assert.Equal(new[] { 2 }, clicks);

        Click(view, 2);   // the centred one: reported, nothing moves
        _w.Frames(30);
        Assert.Equal(2, view.CurrentPanel);
        Assert.Equal(new[] { 2, 2 }, clicks);
    }
}
