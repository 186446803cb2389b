using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Platform;

/// <summary>The gamepads as raylib sees them; tests put a scripted pad in its place.</summary>
internal interface IGamepadDevice
{
    bool IsAvailable(int pad);
    bool IsButtonDown(int pad, GamepadButton button);
    float Axis(int pad, GamepadAxis axis);
}

internal sealed class RaylibGamepads : IGamepadDevice
{
    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float Axis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Puts the first connected gamepad into the device snapshot every frame: its buttons as the <c>Gamepad…</c> keys,
/// its left stick (with a dead zone) as the snapshot's stick. Which pad is first is asked again every frame, so a
/// pad plugged in during play is used from the next frame on, and one pulled out lets go of everything it held.
/// </summary>
internal sealed class GamepadReader
{
    /// <summary>Raylib numbers up to four pads.</summary>
    public const int PadSlots = 4;

    /// <summary>Stick travel below this (of full tilt) reads as centred: worn sticks rest a little off centre.</summary>
    public const float DeadZone = 0.2f;

    private static readonly (GamepadButton Button, KeyCode Key)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, KeyCode.GamepadSouth),
        (GamepadButton.RightFaceRight, KeyCode.GamepadEast),
        (GamepadButton.RightFaceLeft, KeyCode.GamepadWest),
        (GamepadButton.RightFaceUp, KeyCode.GamepadNorth),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.MiddleLeft, KeyCode.GamepadSelect),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadDPadUp),
        (GamepadButton.LeftFaceDown, KeyCode.GamepadDPadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadDPadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.GamepadDPadRight),
        (GamepadButton.LeftTrigger1, KeyCode.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, KeyCode.GamepadRightShoulder),
    ];

    private readonly IGamepadDevice _device;

    public GamepadReader(IGamepadDevice device) => _device = device;

    /// <summary>The slot of the pad read last, or −1 when none was connected.</summary>
    public int Pad { get; private set; } = -1;

    public void Read(InputSnapshot state)
    {
        Pad = -1;
        for (int i = 0; i < PadSlots && Pad < 0; i++)
            if (_device.IsAvailable(i)) Pad = i;
        state.GamepadConnected = Pad >= 0;
        foreach (var (button, key) in s_buttons) state.SetKey(key, Pad >= 0 && _device.IsButtonDown(Pad, button));
        if (Pad < 0)
        {
            state.LeftStick = Vector2.Zero;
            return;
        }
        // Raylib's stick y grows downwards; the engine's grows up.
        state.LeftStick = WithDeadZone(new Vector2(_device.Axis(Pad, GamepadAxis.LeftX), -_device.Axis(Pad, GamepadAxis.LeftY)));
    }

    /// <summary>Zero inside the dead zone, then rescaled so that the edge of the zone is 0 and full tilt 1 (direction kept).</summary>
    public static Vector2 WithDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= DeadZone || float.IsNaN(length)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick * (scaled / length);
    }
}
