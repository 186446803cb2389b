/*
 * Covers the tab strip and the money holder. Tabs builds a controller with three buttons, three
 * panels and one event per tab, and the tests run a frame first so that the initial selection has
 * happened before they click. The money tests go through static members of MoneyHelper and the
 * stored "Money" value, both of which exist apart from any holder object. Holders only announce
 * changes and load the stored amount when they start.
 */
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Storage;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Garage;

public sealed class TabsAndMoneyTests : IDisposable
{
    /// <summary>
    /// At this step 30 frames last half a second, longer than the 0.25 s colour transition, so
    /// looks have settled by then.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly TestWorld _w = new();
    /// <summary>
    /// The green parts, 0.7 and 0.3, are far enough apart for the transition test to recognise a
    /// colour in between.
    /// </summary>
    private static readonly Color Active = new(1, 0.7f, 0.1f), Inactive = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// The static amount outlives a test's world, so it is reset here. The field is written
    /// directly because setting the Money property would also store the value.
    /// </summary>
    public TabsAndMoneyTests() => MoneyHelper.money = 0;

    public void Dispose() => _w.Dispose();

    private (TabController Controller, TabButton[] Buttons, GameObject[] Panels, List<int> Opened) Tabs(TabSwitchingType type, Sprite? on = null, Sprite? off = null)
    {
        var root = new GameObject("tabs");
        var buttonsPanel = new GameObject("buttons");
        var panelsPanel = new GameObject("panels");
        buttonsPanel.Transform.SetParent(root.Transform);
        panelsPanel.Transform.SetParent(root.Transform);
        var opened = new List<int>();
        // The controller comes first because each button needs a reference to it. Buttons and
        // panels are parented only afterwards, so it must not gather its children while it is
        // being added.
        var controller = root.AddConfigured<TabController>(c =>
        {
            c.buttonsPanel = buttonsPanel.Transform;
            c.panelsPanel = panelsPanel.Transform;
            c.onClickAndOpenPanel = new InspectorEvent[3];
            for (int i = 0; i < 3; i++)
            {
                // Each listener needs its own copy: the loop variable is shared by all closures
                // and would read 3 by the time an event is raised.
                int id = i;
                c.onClickAndOpenPanel[i] = new InspectorEvent();
                c.onClickAndOpenPanel[i].AddListener(() => opened.Add(id));
            }
        });
        var buttons = new TabButton[3];
        var panels = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject("tab " + i);
            // Parenting in loop order makes the child position match the tab's index; the panels
            // below follow the same order.
            b.Transform.SetParent(buttonsPanel.Transform);
            b.AddComponent<Image>();
            buttons[i] = b.AddConfigured<TabButton>(t =>
            {
                t.tabSwitchingType = type;
                t.controller = controller;
                t.activeColor = Active; t.inactiveColor = Inactive;
                t.activeButtonSprite = on; t.defaultButtonSprite = off;
            });
            panels[i] = new GameObject("panel " + i);
            panels[i].Transform.SetParent(panelsPanel.Transform);
        }
        return (controller, buttons, panels, opened);
    }

    private static Image Img(TabButton b) => b.GameObject.GetComponent<Image>()!;

    [Fact]
    public void At_start_the_first_tab_is_selected_and_only_its_panel_shows()
    {
        var (c, buttons, panels, opened) = Tabs(TabSwitchingType.Color);
        _w.Frames(30, Dt);
        Assert.Equal(new[] { true, false, false }, buttons.Select(b => b.isActive));
        Assert.Equal(new[] { true, false, false }, panels.Select(p => p.ActiveSelf));
        // The selection made at the start raises the tab's event too, exactly once.
        Assert.Equal(new[] { 0 }, opened);
        Assert.Equal(Active, Img(buttons[0]).color);
        Assert.Equal(Inactive, Img(buttons[1]).color);
    }

    [Fact]
    public void Clicking_a_tab_switches_looks_panels_and_raises_its_event_also_when_already_selected()
    {
        var (c, buttons, panels, opened) = Tabs(TabSwitchingType.Color);
        _w.Frames(30, Dt);
        c.ButtonMouseClick(2);
        _w.Frames(30, Dt);
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.isActive));
        Assert.Equal(new[] { false, false, true }, panels.Select(p => p.ActiveSelf));
        Assert.Equal(Inactive, Img(buttons[0]).color);
        Assert.Equal(Active, Img(buttons[2]).color);
        c.ButtonMouseClick(2);
        // The 0 comes from the start and the first 2 from the earlier click; the last shows that a
        // click on the selected tab is not swallowed.
        Assert.Equal(new[] { 0, 2, 2 }, opened);
    }

    [Fact]
    public void A_colour_tab_changes_over_its_transition_and_a_sprite_tab_at_once()
    {
        var (c, buttons, _, _) = Tabs(TabSwitchingType.Color);
        _w.Frames(30, Dt);
        c.ButtonMouseClick(1);
        _w.Frames(6, Dt); // 0.1 s of 0.25 s
        var mid = Img(buttons[1]).color;
        Assert.True(mid.g > Inactive.g && mid.g < Active.g, $"half-way colour: {mid}");
        // Together with the 6 frames before, this makes 16 frames or about 0.27 s, just past the
        // end of the transition.
        _w.Frames(10, Dt);
        Assert.Equal(Active, Img(buttons[1]).color);

        var on = new Sprite(); var off = new Sprite();
        var (s, sButtons, _, _) = Tabs(TabSwitchingType.Sprite, on, off);
        _w.Frames(1, Dt);
        // No frame runs between this click and the checks, so a sprite change that waited for an
        // update would fail.
        s.ButtonMouseClick(2);
        Assert.Same(on, Img(sButtons[2]).sprite);
        Assert.Same(off, Img(sButtons[0]).sprite);
    }

    [Fact]
    public void A_click_on_a_tab_button_selects_its_tab()
    {
        var (c, buttons, panels, _) = Tabs(TabSwitchingType.Sprite);
        _w.Frames(1, Dt);
        // Goes through the button's own handler, which has to find its index and pass the click on
        // to the controller.
        buttons[1].OnPointerClick(new PointerEventData());
        Assert.Equal(1, c.SelectedIndex);
        Assert.True(panels[1].ActiveSelf);
    }

    [Fact]
    public void Money_is_announced_stored_and_reloaded_by_a_later_holder()
    {
        var said = new List<int>();
        var holder = new GameObject("money").AddComponent<MoneyHelper>();
        // The listener has to be added before the first frame, or the announcement made at the
        // start would be missed.
        holder.onChangeMoney.AddListener(said.Add);
        _w.Frames(1, Dt);
        Assert.Equal(new[] { 0 }, said);          // the start announces what is stored

        MoneyHelper.Money = 150;
        Assert.Equal(new[] { 0, 150 }, said);
        Assert.Equal(150, Prefs.GetInt("Money"));

        // A frame follows so that the old holder is really gone before the later one takes its
        // place as Instance.
        EngineObject.Destroy(holder.GameObject);
        _w.Frames(1, Dt);
        MoneyHelper.money = 0;                    // a later scene reloads from the store
        var later = new GameObject("later").AddComponent<MoneyHelper>();
        var laterSaid = new List<int>();
        later.onChangeMoney.AddListener(laterSaid.Add);
        _w.Frames(1, Dt);
        // The static amount was zeroed, so 150 can only have come from the store.
        Assert.Equal(new[] { 150 }, laterSaid);
        Assert.Same(later, MoneyHelper.Instance);
    }

    [Fact]
    public void Earnings_add_to_what_is_held_and_a_change_without_a_holder_is_still_kept()
    {
        MoneyHelper.Money = 100;                  // no holder yet: nothing announced, still stored
        Assert.Equal(100, Prefs.GetInt("Money"));
        var holder = new GameObject("money").AddComponent<MoneyHelper>();
        _w.Frames(1, Dt);
        // The property replaces the amount and does not add to it: 40 + 100 is assigned as 140,
        // where an adding setter would give 240.
        MoneyHelper.Money = 40 + MoneyHelper.Money;
        Assert.Equal(140, MoneyHelper.Money);
        Assert.Equal(140, Prefs.GetInt("Money"));
    }
}
