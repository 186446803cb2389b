using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Tests;

public sealed class GamepadReaderTests
{
    /// <summary>Pads as a test sets them: which slots are plugged in, what is held, where the sticks are.</summary>
    private sealed class ScriptedPads : IGamepadDevice
    {
        public readonly bool[] Plugged = new bool[GamepadReader.PadSlots];
        public readonly HashSet<(int Pad, GamepadButton Button)> Held = new();
        public readonly Dictionary<(int Pad, GamepadAxis Axis), float> Axes = new();

        public bool IsAvailable(int pad) => Plugged[pad];
        public bool IsButtonDown(int pad, GamepadButton button) => Held.Contains((pad, button));
        public float Axis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault((pad, axis));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, KeyCode.GamepadSouth)]
    [InlineData(GamepadButton.RightFaceRight, KeyCode.GamepadEast)]
    [InlineData(GamepadButton.MiddleRight, KeyCode.GamepadStart)]
    [InlineData(GamepadButton.LeftFaceLeft, KeyCode.GamepadDPadLeft)]
    [InlineData(GamepadButton.LeftFaceRight, KeyCode.GamepadDPadRight)]
    public void Pad_buttons_arrive_as_their_keys(GamepadButton button, KeyCode key)
    {
        var pads = new ScriptedPads();
        pads.Plugged[0] = true;
        pads.Held.Add((0, button));
        var state = new InputSnapshot();
        new GamepadReader(pads).Read(state);
        Assert.True(state.GetKey(key));
        Assert.Equal(1, Enumerable.Range((int)KeyCode.GamepadSouth, 12).Count(k => state.GetKey((KeyCode)k)));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]          // resting a little off centre
    [InlineData(0.6f, 0f, 0.5f, 0f)]          // past the dead zone, rescaled: (0.6 − 0.2) / 0.8
    [InlineData(0f, -1f, 0f, 1f)]             // raylib's y grows down; pushed away from the player is up
    [InlineData(1f, 1f, 0.7071f, -0.7071f)]   // a corner is full tilt, not more
    public void The_left_stick_has_a_dead_zone_and_y_up(float x, float y, float expectedX, float expectedY)
    {
        var pads = new ScriptedPads();
        pads.Plugged[0] = true;
        pads.Axes[(0, GamepadAxis.LeftX)] = x;
        pads.Axes[(0, GamepadAxis.LeftY)] = y;
        var state = new InputSnapshot();
        new GamepadReader(pads).Read(state);
        Assert.Equal(expectedX, state.LeftStick.X, 3);
        Assert.Equal(expectedY, state.LeftStick.Y, 3);
    }

    [Fact]
    public void A_pad_plugged_in_during_play_is_read_and_one_pulled_out_lets_go_of_everything()
    {
        var pads = new ScriptedPads();
        var reader = new GamepadReader(pads);
        var state = new InputSnapshot();
        reader.Read(state);
        Assert.False(state.GamepadConnected);

        // Plugged into the second slot while the game runs.
        pads.Plugged[1] = true;
        pads.Held.Add((1, GamepadButton.RightFaceDown));
        pads.Axes[(1, GamepadAxis.LeftX)] = -1f;
        reader.Read(state);
        Assert.Equal(1, reader.Pad);
        Assert.True(state.GamepadConnected && state.GetKey(KeyCode.GamepadSouth));
        Assert.Equal(-1f, state.LeftStick.X, 3);

        // Pulled out while held: nothing stays pressed or tilted.
        pads.Plugged[1] = false;
        reader.Read(state);
        Assert.Equal(-1, reader.Pad);
        Assert.False(state.GamepadConnected || state.GetKey(KeyCode.GamepadSouth));
        Assert.Equal(Vector2.Zero, state.LeftStick);
    }
}
