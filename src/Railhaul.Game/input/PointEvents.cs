using Railhaul.Engine.UI;

namespace Vantor_Template
{
    /// <summary>Raises <see cref="onPointDown"/> when a pointer is pressed on this UI element or collider.</summary>
    public class PointEvents : Component, IPointerDownHandler
    {
        public InspectorEvent onPointDown = new();

        public void OnPointerDown(PointerEventData data) => onPointDown.Invoke();
    }
}
