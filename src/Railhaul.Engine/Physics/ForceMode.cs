namespace Railhaul.Engine.Physics;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over the coming physics step (mass matters).</summary>
    Force = 0,
    /// <summary>An acceleration acting over the coming physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>An impulse in newton-seconds, all at once (mass matters).</summary>
    Impulse = 1,
    /// <summary>A change of velocity, all at once (mass ignored).</summary>
    VelocityChange = 2,
}
