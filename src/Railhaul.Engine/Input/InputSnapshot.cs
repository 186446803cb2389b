using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>
/// The raw device state of one frame, as an <see cref="IInputSource"/> fills it: what is held, where the
/// pointer is, how big the screen is, the gamepad's left stick. Edges (went down, went up) and the touch are
/// worked out from two of these. A source that sees individual presses and releases also queues them
/// (<see cref="QueueButton"/>, <see cref="QueueKey"/>), so that a press and its release between two frames
/// still reach the game as two frames.
/// </summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;

    /// <summary>Queued events beyond this many in one read are dropped (the held state still converges).</summary>
    public const int MaxQueuedEvents = 256;

    internal readonly bool[] Buttons = new bool[ButtonCount];
    internal readonly bool[] Keys = new bool[KeyCodes.TableSize];
    internal readonly List<InputEvent> Events = new(32);

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The first connected gamepad's left stick: x to the right, y up, each in [−1, 1]; zero without a pad.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>A gamepad is connected (its buttons are the <c>Gamepad…</c> keys).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The window has the player's focus (always, headless). Read through the input so that a recording keeps it.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>
    /// Set for the frame in which the system takes the pointer away (focus lost while pressed): a held
    /// touch ends as canceled and the buttons count as released.
    /// </summary>
    public bool Canceled { get; set; }

    public bool GetButton(int button) => (uint)button < ButtonCount && Buttons[button];

    /// <summary>
    /// The button as held now. Presses and releases of it queued earlier in the same read are dropped: whoever
    /// sets the button last decides (a pilot standing in for the window's mouse).
    /// </summary>
    public void SetButton(int button, bool held)
    {
        if ((uint)button >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (primary), 1 (secondary) and 2 (middle)");
        Buttons[button] = held;
        for (int i = Events.Count - 1; i >= 0; i--)
            if (Events[i].Control == button) Events.RemoveAt(i);
    }

    public bool GetKey(KeyCode key) => (uint)key < KeyCodes.TableSize && Keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        CheckKey(key);
        Keys[(int)key] = held;
    }

    /// <summary>The device saw <paramref name="button"/> go down or up with the pointer at <paramref name="position"/>, after any event queued before it.</summary>
    public void QueueButton(int button, bool down, Vector2 position)
    {
        if ((uint)button >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (primary), 1 (secondary) and 2 (middle)");
        Queue(new InputEvent(button, down, position));
    }

    /// <summary>The device saw <paramref name="key"/> go down or up, after any event queued before it.</summary>
    public void QueueKey(KeyCode key, bool down)
    {
        CheckKey(key);
        Queue(new InputEvent(InputEvent.OfKey(key), down, default));
    }

    private void Queue(InputEvent e)
    {
        if (Events.Count < MaxQueuedEvents) Events.Add(e);
    }

    private static void CheckKey(KeyCode key)
    {
        if ((uint)key >= KeyCodes.TableSize) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code");
    }

    /// <summary>Nothing held: buttons, keys and the stick let go, queued events dropped.</summary>
    public void ReleaseAll()
    {
        Array.Clear(Buttons);
        Array.Clear(Keys);
        Events.Clear();
        LeftStick = Vector2.Zero;
    }

    internal bool GetControl(int control) => control < ButtonCount ? Buttons[control] : Keys[control - ButtonCount];

    internal void SetControl(int control, bool held)
    {
        if (control < ButtonCount) Buttons[control] = held;
        else Keys[control - ButtonCount] = held;
    }

    /// <summary>Copies the state; queued events stay where they are.</summary>
    internal void CopyTo(InputSnapshot other)
    {
        Array.Copy(Buttons, other.Buttons, ButtonCount);
        Array.Copy(Keys, other.Keys, KeyCodes.TableSize);
        other.PointerPosition = PointerPosition;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.ScrollDelta = ScrollDelta;
        other.LeftStick = LeftStick;
        other.GamepadConnected = GamepadConnected;
        other.Focused = Focused;
        other.Canceled = Canceled;
    }
}
