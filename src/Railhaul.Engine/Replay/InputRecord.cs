using System.Numerics;
using Railhaul.Engine.Input;

namespace Railhaul.Engine.Replay;

/// <summary>
/// One read of the input device, as bytes: only what changed since the read before (screen size, pointer, stick,
/// pad, the controls whose held state flipped), plus the scroll, a cancel and the presses and releases queued
/// since. The recorder and the player each keep the last state, so both sides agree on what "changed" means.
/// </summary>
internal sealed class InputRecord
{
    public const byte Tag = (byte)'I';

    private const byte ScreenFlag = 1, PointerFlag = 2, ScrollFlag = 4, StickFlag = 8, PadFlag = 16, CancelFlag = 32, HeldFlag = 64, EventFlag = 128;

    private readonly bool[] _held = new bool[InputEvent.ControlCount];
    private int _width, _height;
    private Vector2 _pointer, _stick;
    private bool _pad, _focused = true;

    /// <summary>Writes what <paramref name="state"/> holds after a read.</summary>
    public void Write(InputSnapshot state, ReplayBuffer b)
    {
        int flips = 0;
        for (int c = 0; c < _held.Length; c++)
            if (state.GetControl(c) != _held[c]) flips++;
        byte flags = 0;
        if (state.ScreenWidth != _width || state.ScreenHeight != _height) flags |= ScreenFlag;
        if (state.PointerPosition != _pointer) flags |= PointerFlag;
        if (state.ScrollDelta != 0f) flags |= ScrollFlag;
        if (state.LeftStick != _stick) flags |= StickFlag;
        if (state.GamepadConnected != _pad) flags |= PadFlag;
        if (state.Canceled) flags |= CancelFlag;
        if (flips > 0) flags |= HeldFlag;
        if (state.Events.Count > 0) flags |= EventFlag;

        // A second byte of flags: the focus, which the pause panel follows.
        byte more = state.Focused != _focused ? (byte)(state.Focused ? 3 : 1) : (byte)0;
        b.Byte(Tag);
        b.Byte(flags);
        b.Byte(more);
        _focused = state.Focused;
        if ((flags & ScreenFlag) != 0) { b.Int(state.ScreenWidth); b.Int(state.ScreenHeight); _width = state.ScreenWidth; _height = state.ScreenHeight; }
        if ((flags & PointerFlag) != 0) { b.Float(state.PointerPosition.X); b.Float(state.PointerPosition.Y); _pointer = state.PointerPosition; }
        if ((flags & ScrollFlag) != 0) b.Float(state.ScrollDelta);
        if ((flags & StickFlag) != 0) { b.Float(state.LeftStick.X); b.Float(state.LeftStick.Y); _stick = state.LeftStick; }
        if ((flags & PadFlag) != 0) { b.Byte(state.GamepadConnected ? (byte)1 : (byte)0); _pad = state.GamepadConnected; }
        if ((flags & HeldFlag) != 0)
        {
            b.UShort((ushort)flips);
            for (int c = 0; c < _held.Length; c++)
            {
                if (state.GetControl(c) == _held[c]) continue;
                b.UShort((ushort)c);
                _held[c] = !_held[c];
            }
        }
        if ((flags & EventFlag) != 0)
        {
            b.UShort((ushort)state.Events.Count);
            foreach (var e in state.Events)
            {
                b.UShort((ushort)e.Control);
                b.Byte(e.Down ? (byte)1 : (byte)0);
                b.Float(e.Position.X);
                b.Float(e.Position.Y);
            }
        }
    }

    /// <summary>Reads one record (after its tag) and, when <paramref name="state"/> is given, makes it hold what the recorded read gave.</summary>
    public void Read(ReplayReader r, InputSnapshot? state)
    {
        byte flags = r.Byte("an input record");
        byte more = r.Byte("an input record");
        if ((more & 1) != 0) _focused = (more & 2) != 0;
        if ((flags & ScreenFlag) != 0) { _width = r.Int("a screen width"); _height = r.Int("a screen height"); }
        if ((flags & PointerFlag) != 0) _pointer = new Vector2(r.Float("the pointer"), r.Float("the pointer"));
        float scroll = (flags & ScrollFlag) != 0 ? r.Float("the scroll") : 0f;
        if ((flags & StickFlag) != 0) _stick = new Vector2(r.Float("the stick"), r.Float("the stick"));
        if ((flags & PadFlag) != 0) _pad = r.Byte("the gamepad") != 0;
        if ((flags & HeldFlag) != 0)
        {
            int n = r.UShort("the held controls");
            for (int i = 0; i < n; i++)
            {
                int c = r.UShort("a held control");
                if (c >= _held.Length) throw r.Fail($"control {c} does not exist");
                _held[c] = !_held[c];
            }
        }
        int events = (flags & EventFlag) != 0 ? r.UShort("the queued events") : 0;
        if (state is not null)
        {
            state.ScreenWidth = _width;
            state.ScreenHeight = _height;
            state.PointerPosition = _pointer;
            state.ScrollDelta = scroll;
            state.LeftStick = _stick;
            state.GamepadConnected = _pad;
            state.Focused = _focused;
            state.Canceled = (flags & CancelFlag) != 0;
            for (int c = 0; c < _held.Length; c++) state.SetControl(c, _held[c]);
            state.Events.Clear();
        }
        for (int i = 0; i < events; i++)
        {
            int c = r.UShort("a queued event");
            if (c >= _held.Length) throw r.Fail($"control {c} does not exist");
            bool down = r.Byte("a queued event") != 0;
            var at = new Vector2(r.Float("a queued event"), r.Float("a queued event"));
            state?.Events.Add(new InputEvent(c, down, at));
        }
    }
}
