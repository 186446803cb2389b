using Railhaul.Engine.Tweening;

/// <summary>Turns the object to fixed Euler angles, the shortest way, with the default ease.</summary>
public class RotateTo : TweenAnimation
{
    public Vector3 rotateToVector;

    /// <summary>Rotation tween to <see cref="rotateToVector"/> over <see cref="TweenAnimation.time"/>; the component's ease is not applied.</summary>
    public void Rotate() => Transform.TweenRotation(rotateToVector, time);
}
