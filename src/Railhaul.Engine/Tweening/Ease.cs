namespace Railhaul.Engine.Tweening;

/// <summary>
/// The standard ease curves. <see cref="Unset"/> means the module's default, <see cref="OutQuad"/>.
/// A sequence that was never given an ease runs linearly; its inner tweens keep their own eases.
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween or sequence starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays forward again.</summary>
    Restart,
    /// <summary>Plays backwards on every second cycle (start → end → start ...).</summary>
    Yoyo,
}

/// <summary>Where in the frame a tween advances (see <see cref="Hosting.EngineHost.RunFrame"/>).</summary>
public enum TweenUpdateMode
{
    /// <summary>Once per frame, after updates, routines and delayed calls, by the frame's game time.</summary>
    Frame,
    /// <summary>In every physics step, before the physics world steps, by the step length (for rigid-body moves).</summary>
    Physics,
}
