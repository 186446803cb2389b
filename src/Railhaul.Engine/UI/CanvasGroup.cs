using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// Groups the interface elements under its object: their drawn alpha is multiplied by <see cref="Alpha"/>,
/// and pointer input reaches them only while the group is interactable and blocks raycasts.
/// Data only; the desktop layer draws and hit-tests by it.
/// </summary>
public sealed class CanvasGroup : Component, IRaycastFilter
{
    [Saved] private float alpha = 1f;

    /// <summary>Whether the elements under the group accept pointer input.</summary>
    public bool interactable = true;

    /// <summary>Whether the elements under the group catch pointer hits at all (a fully transparent cover usually does not).</summary>
    public bool blocksRaycasts = true;

    bool IRaycastFilter.BlocksRaycasts => blocksRaycasts;

    /// <summary>Opacity 0..1 applied to everything under the group; values outside are clamped.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
