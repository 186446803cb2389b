using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Tweening;

namespace Railhaul.Game.Tests.Carts;

/// <summary>
/// A body that goes exactly where it was last told during the physics world's step, as an unobstructed
/// kinematic body does: lets the chase be measured without any solver in the way.
/// </summary>
public sealed class KinematicTestBody : Component, IMovableBody
{
    private Vector3? _pending;

    public Vector3 Position => Transform.Position;

    bool IMovableBody.IsAlive => !IsDestroyed;

    /// <summary>Move-to-position calls seen, to tell whether chases still run.</summary>
    public int MoveCalls { get; private set; }

    public void MovePosition(Vector3 position)
    {
        _pending = position;
        MoveCalls++;
    }

    internal void Apply()
    {
        if (_pending is { } p) Transform.Position = p;
        _pending = null;
    }

    /// <summary>Plugs the step that applies every body's last requested move into <paramref name="world"/>.</summary>
    public static void Install(World world) => world.AddSystem(SystemPhase.PhysicsWorld, new Stepper());

    private sealed class Stepper : IWorldSystem
    {
        private readonly List<KinematicTestBody> _bodies = new();

        public void Run(float deltaTime)
        {
            _bodies.Clear();
            EngineObject.FindObjectsOfType(_bodies);
            foreach (var b in _bodies) b.Apply();
        }
    }
}
