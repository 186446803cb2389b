using Railhaul.Engine.Tweening;

/// <summary>Turns the object so that its forward axis points at a target or a point: with a short tween, or at once.</summary>
public class LookToward : DisableableBehaviour
{
    public bool useUpdate;
    [Saved] private Transform? lookAt;
    public Vector3 axis = Vector3.UnitY;
    public bool useSmoothMoving = true;
    public float durationSmoothing = 0.3f;
    public Vector3 lookAtPosition;
    public bool useOnlyYAxis;

    public Transform? Target => lookAt;

    protected override void Update()
    {
        if (useUpdate) LookAt();
    }

    /// <summary>Turns towards the target, if any (and if active).</summary>
    public void LookAt()
    {
        if (!isActive || !lookAt.IsAlive()) return;
        LookAt(lookAt.Position);
    }

    /// <summary>Turns towards <paramref name="position"/>; with <see cref="useOnlyYAxis"/> only about the vertical.</summary>
    public void LookAt(Vector3 position)
    {
        lookAtPosition = position;
        if (useOnlyYAxis) lookAtPosition.Y = Transform.Position.Y;
        if (useSmoothMoving) Transform.TweenLookAt(lookAtPosition, durationSmoothing);
        else Transform.LookAt(lookAtPosition, axis);
    }

    public void SetLookAt(GameObject target) => lookAt = target ? target.Transform : null;
}
