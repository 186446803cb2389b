using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Cameras;

/// <summary>
/// A component beside a <see cref="VirtualCamera"/> that may overwrite the camera's computed position and
/// orientation after each pipeline stage (locking an axis, for example). Extensions run in component order.
/// </summary>
public abstract class CameraExtension : Component
{
    /// <summary>Called every frame after <paramref name="stage"/> of <paramref name="vcam"/>'s pipeline.</summary>
    public abstract void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);
}
