using Railhaul.Engine.Input;

/// <summary>Raises, for each listed key in list order, at most one event a frame: down, else up, else held.</summary>
public class InputKeyboard : Component
{
    [Saved] private List<KeyCodeEventsData> pairKeyCodeEvents = new();

    protected override void Update()
    {
        for (int i = 0; i < pairKeyCodeEvents.Count; i++)
        {
            var e = pairKeyCodeEvents[i];
            if (e is null) continue;
            if (Input.GetKeyDown(e.keyCode)) e.onKeyDown.Invoke();
            else if (Input.GetKeyUp(e.keyCode)) e.onKeyUp.Invoke();
            else if (Input.GetKey(e.keyCode)) e.onKey.Invoke();
        }
    }
}
