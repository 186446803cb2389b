using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Engine.Replay;

/// <summary>
/// The game state a recording checks every few frames: every rigid body's position and velocity, in the order the
/// bodies entered the physics world (never in the order of a hash set), then the values the game names (money, level
/// id, the length of the train). Written as numbers, not only as a hash, so that a replay that drifts can say
/// which object moved differently.
/// </summary>
internal sealed class StateCheckpoint
{
    public const byte Tag = (byte)'C';

    private readonly List<Rigidbody> _bodies = new();
    private readonly Func<long>[] _values;
    private ulong _sceneHash;

    public StateCheckpoint(Func<long>[] values) => _values = values;

    /// <summary>The bodies of the last capture, in the order they were written.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public int ValueCount => _values.Length;

    public void Write(World world, ReplayBuffer b)
    {
        Collect(world);
        b.Byte(Tag);
        b.Int(_bodies.Count);
        foreach (var rb in _bodies)
        {
            Vector3 p = rb.Position, v = rb.Velocity;
            b.Float(p.X); b.Float(p.Y); b.Float(p.Z);
            b.Float(v.X); b.Float(v.Y); b.Float(v.Z);
        }
        b.Int(_values.Length);
        foreach (var value in _values) b.Long(value());
        b.Long((long)_sceneHash);
    }

    /// <summary>Fills <paramref name="bodies"/> (six numbers a body) and <paramref name="values"/> with the state now.</summary>
    public long Capture(World world, List<float> bodies, List<long> values)
    {
        Collect(world);
        bodies.Clear();
        foreach (var rb in _bodies)
        {
            Vector3 p = rb.Position, v = rb.Velocity;
            bodies.Add(p.X); bodies.Add(p.Y); bodies.Add(p.Z);
            bodies.Add(v.X); bodies.Add(v.Y); bodies.Add(v.Z);
        }
        values.Clear();
        foreach (var value in _values) values.Add(value());
        return (long)_sceneHash;
    }

    private void Collect(World world)
    {
        _bodies.Clear();
        // The physics world's bodies in the order they came in, which the run's own order of events decides.
        var physics = PhysicsWorld.Of(world);
        for (int i = 0; i < physics.BodyCount; i++) _bodies.Add(physics.BodyAt(i));
        _sceneHash = 14695981039346656037UL;
        var scenes = world.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var scene = scenes.GetSceneAt(s);
            for (int r = 0; r < scene.RootCount; r++) Visit(scene.GetRoot(r).Transform);
        }
    }

    private void Visit(Transform t)
    {
        var go = t.GameObject;
        // Every object's shown state and place go into one hash: what a replay that drifts changes first (a panel
        // shown a frame later) is often no body at all.
        var p = t.LocalPosition;
        Mix(go.ActiveSelf ? 1u : 0u);
        Mix(BitConverter.SingleToUInt32Bits(p.X));
        Mix(BitConverter.SingleToUInt32Bits(p.Y));
        Mix(BitConverter.SingleToUInt32Bits(p.Z));
        if (!go.ActiveSelf) return;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
    }

    private void Mix(uint v) => _sceneHash = (_sceneHash ^ v) * 1099511628211UL;

    /// <summary>The object's place for a message: scene, then names from the root down.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (Transform? t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        var scene = go.Scene;
        return (scene is not null ? scene.Name + ": " : "") + string.Join("/", names);
    }
}
