using Railhaul.Engine.Input;

/// <summary>Left and right mouse button down, up and held as events; the frame a button goes down raises both its down and its held event.</summary>
public class MouseInput : Component
{
    [Saved] private InspectorEvent onMouseDown = new();
    [Saved] private InspectorEvent onMouseUp = new();
    [Saved] private InspectorEvent onMouse = new();
    [Saved] private InspectorEvent onRightMouseDown = new();
    [Saved] private InspectorEvent onRightMouseUp = new();
    [Saved] private InspectorEvent onRightMouse = new();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) onMouseDown.Invoke();
        if (Input.GetMouseButtonUp(0)) onMouseUp.Invoke();
        if (Input.GetMouseButton(0)) onMouse.Invoke();
        if (Input.GetMouseButtonDown(1)) onRightMouseDown.Invoke();
        if (Input.GetMouseButtonUp(1)) onRightMouseUp.Invoke();
        if (Input.GetMouseButton(1)) onRightMouse.Invoke();
    }
}
