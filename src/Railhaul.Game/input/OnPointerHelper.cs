using Railhaul.Engine.UI;

/// <summary>Raises <see cref="onPointerDown"/> when a pointer is pressed on this UI element or collider.</summary>
public class OnPointerHelper : Component, IPointerDownHandler
{
    public InspectorEvent onPointerDown = new();

    public void OnPointerDown(PointerEventData data) => onPointerDown.Invoke();
}
