using Railhaul.Engine.Audio;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.UI;

/// <summary>
/// A pressable UI element: while pressed its <see cref="targetGraphic"/> is tinted with <see cref="pressedColor"/>
/// and the object shrinks to <see cref="pressedScale"/>; a click (press and release on it without dragging)
/// invokes <see cref="onClick"/>. A button that is not <see cref="interactable"/> shows <see cref="disabledColor"/> and ignores the pointer.
/// A click plays the scene's <see cref="ButtonClickSound"/> unless <see cref="clickSound"/> is off.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float pressedScale = 0.95f;
    public InspectorEvent onClick = new();
    /// <summary>Off for a button that is not a button to the player (a full-screen tap area).</summary>
    public bool clickSound = true;

    private bool _pressed;
    private System.Numerics.Vector3 _restScale = System.Numerics.Vector3.One;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    public bool IsPressed => _pressed;

    protected internal override void Awake()
    {
        if (!targetGraphic) targetGraphic = GameObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected internal override void OnDisable()
    {
        if (_pressed) EndPress();
    }

    /// <summary>False when a canvas group above <paramref name="go"/> (or on it) is not interactable.</summary>
    public static bool InteractableInHierarchy(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is CanvasGroup g && g.Enabled && !g.interactable) return false;
        return true;
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!interactable || !InteractableInHierarchy(GameObject)) return;
        _pressed = true;
        _restScale = Transform.LocalScale;
        Transform.LocalScale = _restScale * pressedScale;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (_pressed) EndPress();
    }

    public void OnPointerClick(PointerEventData data) => Click();

    /// <summary>Clicks the button as a tap on it does (sound, then <see cref="onClick"/>); nothing while it is not interactable.</summary>
    public void Click()
    {
        if (!interactable || !InteractableInHierarchy(GameObject)) return;
        if (clickSound) ButtonClickSound.Play();
        onClick.Invoke();
    }

    private void EndPress()
    {
        _pressed = false;
        Transform.LocalScale = _restScale;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (!targetGraphic.IsAlive()) return;
        targetGraphic.tint = !interactable ? disabledColor : _pressed ? pressedColor : Color.White;
    }
}
