using System.Numerics;

namespace Railhaul.Engine.Input;

/// <summary>One finger on the screen in the current frame. Positions are pixels, origin bottom-left, y up.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        Phase = phase;
    }

    public int FingerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 DeltaPosition { get; }
    public TouchPhase Phase { get; }
}
