using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>
/// One press or release as the device saw it, between two frames. Buttons and keys share one numbering of
/// controls: buttons first (0 to <see cref="InputSnapshot.ButtonCount"/> − 1), then the key table.
/// </summary>
internal readonly struct InputEvent
{
    public InputEvent(int control, bool down, Vector2 position)
    {
        Control = control;
        Down = down;
        Position = position;
    }

    public int Control { get; }
    public bool Down { get; }
    /// <summary>Where the pointer was when a button changed, pixels; unused for keys.</summary>
    public Vector2 Position { get; }

    public bool IsButton => Control < InputSnapshot.ButtonCount;

    public const int ControlCount = InputSnapshot.ButtonCount + KeyCodes.TableSize;

    public static int OfKey(KeyCode key) => InputSnapshot.ButtonCount + (int)key;
}
