using Railhaul.Engine.Physics;

/// <summary>The rigid-body side of the controller: pushes are continuous forces scaled by the body's mass.</summary>
public sealed partial class CustomCharacterController
{
    private Rigidbody? _rigidbody;

    partial void FindBody() => _rigidbody = GetComponent<Rigidbody>();

    /// <summary>Accelerates the body by <paramref name="acceleration"/> (world units per second squared) in the coming step.</summary>
    partial void PushBody(Vector3 acceleration)
    {
        // Rigid-body mode without a body has nothing to push; the figure stands rather than failing every step.
        if (!_rigidbody.IsAlive()) return;
        _rigidbody.AddForce(acceleration * _rigidbody.Mass, ForceMode.Force);
    }
}
