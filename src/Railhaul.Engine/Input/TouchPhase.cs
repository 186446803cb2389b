namespace Railhaul.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down this frame.</summary>
    Began,
    /// <summary>The finger moved since the previous frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame (the touch still counts in this frame).</summary>
    Ended,
    /// <summary>The system took the touch away (the window lost focus while the finger was down).</summary>
    Canceled,
}
