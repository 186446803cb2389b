using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railhaul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A body or collider switched off (its object hidden) keeps what it had in Jitter, shapeless and static, so that
    // switching it on again in play (a hazard that wakes late, a pooled drop sent again) builds nothing: the Jitter
    // body with its sets, and the collider's shapes as long as its geometry and scale are unchanged. A body without
    // shapes touches nothing and no query finds it. Destroying the component lets go of them.

    /// <summary>Bodies kept for their components while these are switched off.</summary>
    public int SpareBodyCount { get; private set; }

    private void Park(Rigidbody rb, RigidBody body)
    {
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        body.Tag = null;
        rb.SpareBody = body;
        SpareBodyCount++;
    }

    /// <summary>The body kept for <paramref name="rb"/> when it was switched off, made moving again; null when there is none.</summary>
    private RigidBody? TakeSpareBody(Rigidbody rb)
    {
        var body = rb.SpareBody;
        if (body is null) return null;
        rb.SpareBody = null;
        SpareBodyCount--;
        // Its velocities were cleared when it was parked (a static body refuses them).
        return body.IsValid ? body : null;
    }

    internal void DropSpare(Rigidbody rb)
    {
        var body = rb.SpareBody;
        if (body is null) return;
        rb.SpareBody = null;
        SpareBodyCount--;
        if (!_disposed && body.IsValid) _world.Remove(body);
    }

    /// <summary>Keeps the collider's shapes (taken off their host) and its static host for when it is switched on again.</summary>
    private void KeepShapes(Collider c)
    {
        DropSpares(c);
        c.SpareShapes.AddRange(c.Shapes);
        c.SpareParts.AddRange(c.BuiltParts);
        c.SpareScale = c.BuiltScale;
        c.SpareOnBody = !c.OwnsHost;
        if (c.OwnsHost) c.SpareHost = c.Host;
    }

    internal void DropSpares(Collider c)
    {
        c.SpareShapes.Clear();
        c.SpareParts.Clear();
        var host = c.SpareHost;
        c.SpareHost = null;
        if (host is not null && !_disposed && host.IsValid) _world.Remove(host);
    }

    /// <summary>True when the collider's kept shapes fit it as it is now on <paramref name="rb"/> (or static when null).</summary>
    private static bool SparesFit(Collider c, Rigidbody? rb)
        => c.SpareShapes.Count > 0 && c.SpareScale == c.BuiltScale && c.SpareOnBody == (rb != null);

    /// <summary>A static host for a collider: the one it kept when it was switched off, or a new one.</summary>
    private RigidBody StaticHost(Collider c)
    {
        var host = c.SpareHost;
        c.SpareHost = null;
        if (host is null || !host.IsValid)
        {
            host = _world.CreateRigidBody();
            WarmBody(host, moving: false);
        }
        return host;
    }

    private static void Place(ColliderShape shape, JVector translation, JMatrix orientation)
    {
        shape.Translation = translation;
        shape.Transformation = orientation;
    }
}
