using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>
/// What Escape (or the gamepad's east button, B) does while the UI panel that carries it shows: of all shown back
/// actions the topmost one (highest canvas, then last in hierarchy order) runs its <see cref="onBack"/>, and the key
/// goes no further that frame (<see cref="Input.InputSystem.ConsumeKey"/>). With none shown the key is left to the
/// rest of the game.
/// </summary>
public sealed class BackAction : Component
{
    /// <summary>The panel's own way back (its close button), clicked first when set and interactable, so the two never differ.</summary>
    public Button? button;

    public InspectorEvent onBack = new();

    /// <summary>Runs the back action as the key does: the button's click, then <see cref="onBack"/>.</summary>
    public void Back()
    {
        if (button.IsAlive() && button.IsActiveAndEnabled && button.interactable && Button.InteractableInHierarchy(button.GameObject)) button.onClick.Invoke();
        onBack.Invoke();
    }
}
