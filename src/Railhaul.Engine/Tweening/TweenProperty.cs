namespace Railhaul.Engine.Tweening;

/// <summary>What a value tween writes; decides how its target is read and written (a switch, no virtual call, no closure).</summary>
internal enum TweenProperty : byte
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    LocalScale,
    Rotation,
    LocalRotation,
    LookAt,
    BodyPosition,
    CanvasGroupAlpha,
    GraphicColor,
    GraphicAlpha,
    MaterialColor,
    MaterialAlpha,
    RendererColor,
    RendererAlpha,
    Accessor,
    /// <summary>Not a tween: a run entry of the running order, standing for the next tweens of a group.</summary>
    GroupRun,
}
