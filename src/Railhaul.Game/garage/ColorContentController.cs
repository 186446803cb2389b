using Event_System;
using Railhaul.Engine.UI;

/// <summary>
/// Fills and drives the colour carousel: one panel per skin of the vehicle on show, cloned from
/// <see cref="panelPrefab"/>. Cloned panels cannot reference the scene's inventory, so their clicks come out of
/// <see cref="onClickColorPanel"/>, which scene data wires to the inventory. A tap on a panel beside the centre also
/// scrolls it to the centre.
/// </summary>
public class ColorContentController : Component
{
    public ScrollSnap? scrollSnap;
    /// <summary>A panel; carries a <see cref="ColorCarouselPanel"/>.</summary>
    public GameObject? panelPrefab;
    /// <summary>A panel was clicked, with its index.</summary>
    public IntEvent onClickColorPanel = new();

    private Action<int>? _forwardClick;

    /// <summary>Shows <paramref name="data"/> on panel <paramref name="index"/>.</summary>
    public void SetPanelData(int index, ColorPanelData data)
    {
        var panel = PanelAt(index);
        if (panel.IsAlive()) panel.SetData(data);
    }

    /// <summary>Scrolls so that panel <paramref name="index"/> is centred.</summary>
    public void SwitchToPanel(int index)
    {
        if (scrollSnap.IsAlive()) scrollSnap.GoToPanel(index);
    }

    /// <summary>Centres panel <paramref name="index"/> at once, without scrolling there.</summary>
    public void JumpToPanel(int index)
    {
        if (!scrollSnap.IsAlive()) return;
        var view = scrollSnap!;
        // A view that has not started yet would settle on its starting panel when it does, undoing the jump.
        view.startingPanel = index;
        view.GoToPanel(index, immediate: true);
    }

    /// <summary>Replaces the panels by one per skin, in skin order.</summary>
    public void SetPanels(SkinData[] skins)
    {
        if (!scrollSnap.IsAlive()) return;
        var view = scrollSnap!;
        view.RemoveAllPanels();
        if (skins.Length == 0) return;
        if (panelPrefab == null) throw new InvalidOperationException($"Colour carousel '{Name}' has no panel prefab");
        if (view.content == null) throw new InvalidOperationException($"Colour carousel '{Name}': its scroll view has no content");
        _forwardClick ??= OnPanelClicked;
        for (int i = 0; i < skins.Length; i++)
        {
            var panelObject = Instantiate(panelPrefab, view.content.Transform);
            var panel = panelObject.GetComponent<ColorCarouselPanel>();
            if (panel == null) throw new InvalidOperationException($"Colour carousel '{Name}': its panel prefab '{panelPrefab.Name}' has no ColorCarouselPanel");
            // Data before the view sees the panel: adding the first one centres it, which selects it. Every panel
            // starts deselected, so a buy caption shows only on the centred one, the only one a click can buy.
            panel.SetData(ColorPanelData.FromSkin(i, skins[i]));
            panel.OnDeselect();
            panel.onClickColorPanel.AddListener(_forwardClick);
            view.AddPanel(panelObject);
        }
    }

    // A tap on a panel beside the centre brings it to the centre (where the colour is tried on); the click still goes
    // out, and the inventory decides that only a click on the centred panel buys.
    private void OnPanelClicked(int index)
    {
        if (scrollSnap.IsAlive() && scrollSnap.CurrentPanel != index) scrollSnap.GoToPanel(index);
        onClickColorPanel.Invoke(index);
    }

    private ColorCarouselPanel? PanelAt(int index)
    {
        if (!scrollSnap.IsAlive()) return null;
        var go = scrollSnap.GetPanel(index);
        return go != null ? go.GetComponent<ColorCarouselPanel>() : null;
    }
}
