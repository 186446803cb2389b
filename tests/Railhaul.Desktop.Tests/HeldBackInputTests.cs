using Railhaul.Engine.Input;

namespace Railhaul.Desktop.Tests;

/// <summary>The device the game's first frame reads while the window is still opening on the main thread.</summary>
public sealed class HeldBackInputTests
{
    /// <summary>A device that holds the left button and a key on a small screen, and counts its reads.</summary>
    private sealed class Device : IInputSource
    {
        public int Reads;

        public void Read(InputSnapshot state)
        {
            Reads++;
            state.ScreenWidth = 100;
            state.ScreenHeight = 200;
            state.Focused = false;
            state.SetButton(0, true);
            state.SetKey(KeyCode.Space, true);
        }
    }

    [Fact]
    public void Until_released_it_shows_the_opening_window_with_nothing_held_and_leaves_the_device_alone()
    {
        var device = new Device();
        var input = new HeldBackInput(device, 540, 960);
        // What a snapshot may hold on entry (the previous frame's values) does not leak through either.
        var state = new InputSnapshot { Focused = false };
        state.SetButton(0, true);

        input.Read(state);
        Assert.Equal(0, device.Reads);
        Assert.Equal((540, 960), (state.ScreenWidth, state.ScreenHeight));
        Assert.True(state.Focused);
        Assert.False(state.GetButton(0));

        input.Release();
        input.Read(state);
        Assert.Equal(1, device.Reads);
        Assert.Equal((100, 200), (state.ScreenWidth, state.ScreenHeight));
        Assert.False(state.Focused);
        Assert.True(state.GetButton(0));
        Assert.True(state.GetKey(KeyCode.Space));
    }
}
