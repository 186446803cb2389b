using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// How keys and the gamepad treat the <see cref="Button"/> on the same object. Buttons without it take focus like
/// any other, framed by their own rectangle.
/// </summary>
public sealed class FocusOptions : Component
{
    /// <summary>Never focused: a button in the play screen's HUD that has a key of its own, so that Space or an arrow in play does not land on it.</summary>
    public bool skip;

    /// <summary>Focused first when its screen opens (else the first button of the screen in hierarchy order).</summary>
    public bool preferred;

    /// <summary>The part the highlight frames (a full-screen button's banner); the button itself when empty.</summary>
    public RectTransform? highlight;
}
