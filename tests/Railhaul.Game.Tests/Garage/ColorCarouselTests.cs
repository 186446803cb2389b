/*
 * Tests the colour panel by itself and then inside a full garage. The first test builds a bare
 * panel in code, while the others start a garage session, where spawning the player's car fills
 * the carousel with that car's skins. Panel state is read through the small helpers for caption
 * scale and visibility. Scrolling and caption scaling take time, so frames must run between a move
 * and the checks on its result.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using Color = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Game.Tests.Garage;

/// <summary>The colour panels and the carousel's content controller.</summary>
public sealed class ColorCarouselTests : IDisposable
{
    private readonly GarageSandbox _g = new();
    public void Dispose() => _g.Dispose();

    private static ColorCarouselPanel Panel()
    {
        // Objects are created in the current world, so the caller must have one before calling
        // this.
        var go = new GameObject("Colour");
        var main = go.AddComponent<Image>();
        Text Caption(string name)
        {
            var c = new GameObject(name);
            c.Transform.SetParent(go.Transform, false);
            return c.AddComponent<Text>();
        }
        var price = Caption("Price");
        var buy = Caption("Buy");
        return go.AddConfigured<ColorCarouselPanel>(p => { p.priceText = price; p.buyText = buy; p.mainPanel = main; });
    }

    private static float Scale(ColorCarouselPanel p) => p.priceText!.Transform.LocalScale.X;
    private static bool PriceShown(ColorCarouselPanel p) => p.priceText!.GameObject.ActiveSelf;
    private static bool BuyShown(ColorCarouselPanel p) => p.buyText!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void Data_shows_the_colour_and_for_a_colour_not_owned_its_price_and_buy_caption(bool owned, bool price, bool buy)
    {
        // This test needs its own world because it never calls Start, which is where the sandbox
        // gets one.
        using var w = new TestWorld();
        var p = Panel();
        var colour = new Color(0.2f, 0.4f, 0.6f);
        p.SetData(new ColorPanelData(3, colour, 250, owned));
        Assert.Equal(3, p.id);
        Assert.Equal(colour, p.mainPanel!.color);
        // The price text is filled in for an owned colour too; ownership just hides the caption.
        Assert.Equal("250", p.priceText!.text);
        Assert.Equal("250", p.Price);
        Assert.Equal(price, PriceShown(p));
        Assert.Equal(buy, BuyShown(p));

        // The price caption shrinks to 0.7 of its size over 0.3 seconds.
        w.Frames(9); // 0.15 s
        // Half of the 0.3 s has passed, and the wide range leaves the easing curve open. Twelve
        // more frames make 0.35 s, which is past the end.
        Assert.InRange(Scale(p), 0.71f, 0.99f);
        w.Frames(12);
        Assert.Equal(0.7f, Scale(p), 4);
    }

    [Fact]
    public void Centring_grows_the_caption_and_shows_buy_leaving_hides_it_and_the_format_resets_each_time()
    {
        var s = _g.Start(new[] { new Vehicle("Car A", 1, 0, Default: true, Skins: new[] { new Skin(0, true, 1, 0, 0), new Skin(120, false, 0, 1, 0) }) });
        s.Inventory.SpawnPlayerCar();
        s.Frames(30);
        var owned = s.Panel(0);
        var forSale = s.Panel(1);
        Assert.Equal(1f, Scale(owned), 4);        // centred
        Assert.Equal(0.7f, Scale(forSale), 4);
        Assert.False(BuyShown(owned));            // owned: nothing to buy even when centred
        Assert.False(BuyShown(forSale));          // not centred: no buy caption

        // The format is set before the price so that setting Price can use it: 120 with "{0}
        // coins" reads "120 coins".
        forSale.stringFormat = "{0} coins";
        forSale.Price = "120";
        Assert.Equal("120 coins", forSale.priceText!.text);

        s.ColourView.GoToPanel(1);
        s.Frames(40);
        Assert.Equal(1f, Scale(forSale), 4);
        Assert.True(BuyShown(forSale));
        // Reaching the centre writes the price in the plain format again, so the custom one set
        // above is gone.
        Assert.Equal("120", forSale.priceText.text);
        Assert.Equal(0.7f, Scale(owned), 4);

        // Set while the panel is centred, to show that leaving the centre resets the format as
        // well.
        forSale.stringFormat = "{0}!";
        s.ColourView.GoToPanel(0);
        s.Frames(40);
        Assert.False(BuyShown(forSale));
        Assert.Equal(0.7f, Scale(forSale), 4);
        Assert.Equal("120", forSale.priceText.text);
    }

    [Fact]
    public void The_controller_fills_one_panel_a_skin_forwards_every_click_and_switches_panels()
    {
        var skins = new[] { new Skin(0, true, 1, 0, 0), new Skin(100, false, 0, 1, 0), new Skin(200, false, 0, 0, 1) };
        var s = _g.Start(new[] { new Vehicle("Car A", 1, 0, Default: true, Skins: skins) });
        s.Inventory.SpawnPlayerCar();
        var clicks = new List<int>();
        s.Colours.onClickColorPanel.AddListener(clicks.Add);

        // No frame has run since the spawn, so the panels must exist as soon as SpawnPlayerCar
        // returns.
        Assert.Equal(3, s.ColourView.PanelCount);
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(i => s.Panel(i).id));
        Assert.Equal(new Color(0, 0, 1), s.Panel(2).mainPanel!.color);
        Assert.Equal("200", s.Panel(2).priceText!.text);

        s.Panel(2).OnClickPanel(); // not centred: still reported, the inventory decides
        s.Panel(0).OnClickPanel();
        Assert.Equal(new[] { 2, 0 }, clicks);

        s.Colours.SwitchToPanel(2);
        Assert.Equal(0, s.ColourView.CurrentPanel); // it scrolls there
        s.Frames(40);
        Assert.Equal(2, s.ColourView.CurrentPanel);
        // JumpToPanel takes effect without a frame, whereas SwitchToPanel above needed frames to
        // arrive.
        s.Colours.JumpToPanel(1);
        Assert.Equal(1, s.ColourView.CurrentPanel);

        // Replaces the data of one panel in place: the colour was for sale at 200 and is now
        // owned, so its price caption goes away.
        s.Colours.SetPanelData(2, new ColorPanelData(2, new Color(1, 1, 0), 200, true));
        Assert.False(PriceShown(s.Panel(2)));
        Assert.Equal(new Color(1, 1, 0), s.Panel(2).mainPanel!.color);
    }
}
