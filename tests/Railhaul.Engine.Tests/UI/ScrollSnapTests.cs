/*
 * Checks how a paged scroll view chooses its panel after a drag, a flick or a direct call, and
 * when it announces the change. The constructor builds a view with four panels and sends both the
 * view's change event and the panels' own select calls to one log, so their relative order can be
 * compared. Most tests run one frame first to get the starting announcement out of the way, then
 * clear the log, act and let the view settle.
 */
using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Tests.UI;

public sealed class ScrollSnapTests : IDisposable
{
    private readonly UITestScene _s = new();
    private readonly ScrollSnap _snap;
    private readonly List<string> _log = new();

    /// <summary>A panel component that writes its select and deselect calls into the shared log.</summary>
    private sealed class PanelProbe : Component, IScrollSnapPanel
    {
        public List<string>? Log;
        public int Index;
        public void OnPanelDeselected() => Log!.Add($"deselect {Index}");
        public void OnPanelSelected() => Log!.Add($"select {Index}");
    }

    public ScrollSnapTests()
    {
        // A 600-unit view in the middle of the screen; panels one view wide plus 40 apart (pitch 640).
        var view = _s.Rect("view", null, new Vector2(600, 400), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        _snap = view.GameObject.AddComponent<ScrollSnap>();
        var content = _s.Rect("content", view.Transform, Vector2.Zero, Vector2.Zero, graphic: false).Stretch();
        // Must be set before the panels are added, because AddPanel parents them to it.
        _snap.content = content;
        for (int i = 0; i < 4; i++) AddPanel(i);
        _snap.onPanelChanged.AddListener(i => _log.Add($"changed {i}"));
    }

    private void AddPanel(int i)
    {
        var p = _s.Rect("panel " + i, _snap.content!.Transform, new Vector2(600, 400), Vector2.Zero);
        var probe = p.GameObject.AddComponent<PanelProbe>();
        // Set before any frame runs, since the select calls write to this list without a null
        // check.
        probe.Log = _log;
        probe.Index = i;
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Moves in equal steps, one per frame, so the frame count sets the speed: -400 over 40 frames
    /// is 10 units a frame, -150 over 3 is 50.
    /// </summary>
    private void Drag(float dx, int frames)
    {
        _s.Input.Press(540, 960); _s.W.Frames(1);
        for (int f = 1; f <= frames; f++) { _s.Input.MoveTo(540 + dx * f / frames, 960); _s.W.Frames(1); }
        _s.Input.Release(); _s.W.Frames(1);
    }

    private void Settle() => _s.W.Frames(30);

    [Fact]
    public void It_starts_on_its_starting_panel_and_announces_it()
    {
        _s.W.Frames(1);
        Assert.Equal(0, _snap.CurrentPanel);
        Assert.Equal(new[] { "changed 0", "select 0" }, _log);
    }

    [Fact]
    public void A_slow_drag_snaps_to_the_nearest_panel_and_a_short_one_back()
    {
        _s.W.Frames(1);
        _log.Clear();
        // 400 / 640 is 0.625 of a pitch, past the halfway point.
        Drag(-400, 40);   // 400 of 640 units to the left, slowly: nearest is panel 1
        Settle();
        Assert.Equal(1, _snap.CurrentPanel);
        Assert.Equal(1f, _snap.Position, 3);
        Assert.Equal(new[] { "deselect 0", "changed 1", "select 1" }, _log);

        _log.Clear();
        // 200 / 640 is about 0.31 of a pitch, so panel 1 stays nearest.
        Drag(-200, 40);   // less than half a pitch: back to panel 1, nothing announced
        Settle();
        Assert.Equal(1, _snap.CurrentPanel);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_fast_flick_moves_on_one_panel_and_never_past_the_ends()
    {
        _s.W.Frames(1);
        // Only about 0.23 of a pitch, so by distance it would fall back; the speed carries it on.
        Drag(-150, 3);    // short but fast
        Settle();
        Assert.Equal(1, _snap.CurrentPanel);

        _snap.GoToPanel(3, immediate: true);
        Drag(-150, 3);
        Settle();
        Assert.Equal(3, _snap.CurrentPanel);
    }

    [Fact]
    public void Switching_to_a_panel_eases_there_and_announces_only_when_settled()
    {
        _s.W.Frames(1);
        _log.Clear();
        _snap.GoToPanel(2);
        _s.W.Frames(3);
        Assert.InRange(_snap.Position, 0.01f, 1.99f);
        Assert.Empty(_log);
        Settle();
        Assert.Equal(2, _snap.CurrentPanel);
        // Panel 1 is passed on the way but gets no calls.
        Assert.Equal(new[] { "deselect 0", "changed 2", "select 2" }, _log);
        // The centred panel sits in the middle of the view.
        var centred = _snap.GetPanel(2)!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(540, 960), centred.GetCanvasRect().Center);
    }

    [Fact]
    public void Removing_all_panels_empties_the_view_at_once_and_new_panels_start_again_at_zero()
    {
        _s.W.Frames(1);
        _snap.GoToPanel(2, immediate: true);
        _snap.RemoveAllPanels();
        // Checked before another frame runs, so the count and the index of -1 must be updated by
        // the call itself.
        Assert.Equal(0, _snap.PanelCount);
        Assert.Equal(-1, _snap.CurrentPanel);
        _s.W.Frames(1);
        // Drops whatever the removal logged, leaving only the new panel's start to compare.
        _log.Clear();
        AddPanel(0);
        _s.W.Frames(1);
        Assert.Equal(0, _snap.CurrentPanel);
        Assert.Equal(new[] { "changed 0", "select 0" }, _log);
    }
}
