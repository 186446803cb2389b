/// <summary>
/// Holds chosen coordinates of the object's position every frame (local with <see cref="useLocalPosition"/>, else
/// world): those it had when enabled, or the coordinates of <see cref="customAngle"/>.
/// </summary>
public class FreezePosition : DisableableBehaviour
{
    public bool useLocalPosition;
    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    public bool useCustomAngle;
    /// <summary>Target coordinates (a position, despite the name) when <see cref="useCustomAngle"/>.</summary>
    public Vector3 customAngle;
    private Vector3 _defaultPosition;

    public bool FreezeX { get => freezeX; set => freezeX = value; }
    public bool FreezeY { get => freezeY; set => freezeY = value; }
    public bool FreezeZ { get => freezeZ; set => freezeZ = value; }

    protected override void OnEnable() => _defaultPosition = useLocalPosition ? Transform.LocalPosition : Transform.Position;

    protected override void Update()
    {
        if (!isActive || !(freezeX || freezeY || freezeZ)) return;
        var target = useCustomAngle ? customAngle : _defaultPosition;
        var t = Transform;
        var p = useLocalPosition ? t.LocalPosition : t.Position;
        if (freezeX) p.X = target.X;
        if (freezeY) p.Y = target.Y;
        if (freezeZ) p.Z = target.Z;
        if (useLocalPosition) t.LocalPosition = p;
        else t.Position = p;
    }
}
