/// <summary>Every frame while the world Euler angle about <see cref="axis"/> (0 to 360) lies strictly inside <see cref="angleRange"/>, raises <see cref="onAngleInRange"/>.</summary>
public class OnAngleEvent : Component
{
    /// <summary>Minimum (x) and maximum (y), degrees.</summary>
    public Vector2 angleRange;
    public Axis axis;
    public InspectorEvent onAngleInRange = new();

    protected override void Update()
    {
        var e = Transform.EulerAngles;
        float angle = axis switch { Axis.X => e.X, Axis.Y => e.Y, _ => e.Z };
        if (angle > angleRange.X && angle < angleRange.Y) onAngleInRange.Invoke();
    }
}
