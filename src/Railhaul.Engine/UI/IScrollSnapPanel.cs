namespace Railhaul.Engine.UI;

/// <summary>A component on a panel of a <see cref="ScrollSnap"/> that is told when the view settles on it or leaves it.</summary>
public interface IScrollSnapPanel
{
    /// <summary>The view settled on another panel after this one was centred. Called before the view announces the new index.</summary>
    void OnPanelDeselected();

    /// <summary>The view settled on this panel. Called after the view announced its index.</summary>
    void OnPanelSelected();
}
