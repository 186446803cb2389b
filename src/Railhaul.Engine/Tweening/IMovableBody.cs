using System.Numerics;

namespace Railhaul.Engine.Tweening;

/// <summary>
/// A body whose position tweens move through the physics (a rigid body's move-to-position), so that
/// contacts and interpolation stay right. The physics module's rigid body implements it.
/// </summary>
public interface IMovableBody
{
    Vector3 Position { get; }

    /// <summary>Moves the body to <paramref name="position"/> during the coming physics step.</summary>
    void MovePosition(Vector3 position);

    /// <summary>False once the body's component has been destroyed.</summary>
    bool IsAlive { get; }
}
