/// <summary>
/// Holds chosen Euler angles of the object's world rotation every frame: those it had when enabled, or
/// <see cref="customAngle"/>. The angles are held one after another (x, then y, then z), each reading the rotation as the
/// previous one left it.
/// </summary>
public class FreezeAxis : DisableableBehaviour
{
    /// <summary>Kept for scene data; the component always works on the world rotation.</summary>
    public bool useLocalRotation;
    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    public bool useCustomAngle;
    public Vector3 customAngle;
    private Vector3 _defaultRotation;

    public bool FreezeX { get => freezeX; set => freezeX = value; }
    public bool FreezeY { get => freezeY; set => freezeY = value; }
    public bool FreezeZ { get => freezeZ; set => freezeZ = value; }

    protected override void OnEnable() => _defaultRotation = Transform.EulerAngles;

    protected override void Update()
    {
        if (!isActive) return;
        var target = useCustomAngle ? customAngle : _defaultRotation;
        var t = Transform;
        if (freezeX) { var e = t.EulerAngles; t.EulerAngles = new Vector3(target.X, e.Y, e.Z); }
        if (freezeY) { var e = t.EulerAngles; t.EulerAngles = new Vector3(e.X, target.Y, e.Z); }
        if (freezeZ) { var e = t.EulerAngles; t.EulerAngles = new Vector3(e.X, e.Y, target.Z); }
    }
}
