using System.Numerics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Input;

/// <summary>
/// What the player does this frame, for components to read in any callback. Reads the current world's
/// <see cref="InputSystem"/>; without one (a bare test world) nothing is pressed and there are no touches.
/// Positions are pixels with the origin at the bottom-left of the window, y up.
/// </summary>
public static class Input
{
    private static InputSystem? Sys => World.HasCurrent ? World.Current.GetService<InputSystem>() : null;

    /// <summary>Fingers on the screen: 1 while the primary button is held, and in the frame it is released.</summary>
    public static int TouchCount => Sys?.TouchCount ?? 0;

    /// <summary>The touch at <paramref name="index"/>; only index 0 exists on the desktop.</summary>
    public static Touch GetTouch(int index)
    {
        var s = Sys;
        if (s is null || index < 0 || index >= s.TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches this frame");
        return s.Touch;
    }

    /// <summary>Pointer position in pixels (z = 0).</summary>
    public static Vector3 MousePosition
    {
        get
        {
            var s = Sys;
            return s is null ? Vector3.Zero : new Vector3(s.Current.PointerPosition, 0f);
        }
    }

    public static float MouseScrollDelta => Sys?.Current.ScrollDelta ?? 0f;

    /// <summary>Button <paramref name="button"/> (0 primary, 1 secondary, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => Sys?.Current.GetButton(button) ?? false;

    /// <summary>Button <paramref name="button"/> went down this frame.</summary>
    public static bool GetMouseButtonDown(int button)
    {
        var s = Sys;
        return s is not null && s.Current.GetButton(button) && !s.Previous.GetButton(button);
    }

    /// <summary>Button <paramref name="button"/> went up this frame.</summary>
    public static bool GetMouseButtonUp(int button)
    {
        var s = Sys;
        return s is not null && !s.Current.GetButton(button) && s.Previous.GetButton(button);
    }

    /// <summary>The key (or gamepad button) is held. A key some UI took this frame (<see cref="InputSystem.ConsumeKey"/>) reads as not held.</summary>
    public static bool GetKey(KeyCode key)
    {
        var s = Sys;
        return s is not null && s.Current.GetKey(key) && !s.IsConsumed(key);
    }

    public static bool GetKeyDown(KeyCode key)
    {
        var s = Sys;
        return s is not null && s.Current.GetKey(key) && !s.Previous.GetKey(key) && !s.IsConsumed(key);
    }

    public static bool GetKeyUp(KeyCode key)
    {
        var s = Sys;
        return s is not null && !s.Current.GetKey(key) && s.Previous.GetKey(key) && !s.IsConsumed(key);
    }

    /// <summary>The gamepad's left stick: x to the right, y up, each in [−1, 1]; zero without a pad.</summary>
    public static Vector2 LeftStick => Sys?.Current.LeftStick ?? Vector2.Zero;

    /// <summary>A gamepad is connected this frame.</summary>
    public static bool GamepadConnected => Sys?.Current.GamepadConnected ?? false;

    /// <summary>Whether the window has the player's focus this frame (true without an input system).</summary>
    public static bool IsFocused => Sys?.Current.Focused ?? true;
}
