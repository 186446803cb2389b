using Railhaul.Engine.Input;

/// <summary>One watched key of <see cref="InputKeyboard"/> with its events.</summary>
[Serializable]
public class KeyCodeEventsData
{
    /// <summary>Label of the entry; not used by the logic.</summary>
    public string name = "";
    public KeyCode keyCode;
    /// <summary>Every frame the key is held, except the frame it went down.</summary>
    public InspectorEvent onKey = new();
    public InspectorEvent onKeyDown = new();
    public InspectorEvent onKeyUp = new();
}
