using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>
/// The raw device state of one frame, as an <see cref="IInputSource"/> fills it: what is held, where the
/// pointer is, how big the screen is. Edges (went down, went up) and the touch are worked out from two of these.
/// </summary>
public sealed class InputSnapshot
{
    public const int ButtonCount = 3;

    internal readonly bool[] Buttons = new bool[ButtonCount];
    internal readonly bool[] Keys = new bool[KeyCodes.TableSize];

    /// <summary>Pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>
    /// Set for the frame in which the system takes the pointer away (focus lost while pressed): a held
    /// touch ends as canceled and the buttons count as released.
    /// </summary>
    public bool Canceled { get; set; }

    public bool GetButton(int button) => (uint)button < ButtonCount && Buttons[button];

    public void SetButton(int button, bool held)
    {
        if ((uint)button >= ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (primary), 1 (secondary) and 2 (middle)");
        Buttons[button] = held;
    }

    public bool GetKey(KeyCode key) => (uint)key < KeyCodes.TableSize && Keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key >= KeyCodes.TableSize) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key code");
        Keys[(int)key] = held;
    }

    public void ReleaseAll()
    {
        Array.Clear(Buttons);
        Array.Clear(Keys);
    }

    internal void CopyTo(InputSnapshot other)
    {
        Array.Copy(Buttons, other.Buttons, ButtonCount);
        Array.Copy(Keys, other.Keys, KeyCodes.TableSize);
        other.PointerPosition = PointerPosition;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.ScrollDelta = ScrollDelta;
        other.Canceled = Canceled;
    }
}
