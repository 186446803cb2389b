/// <summary>Every frame, clamps the object's world x into [<see cref="leftBorder"/>, <see cref="rightBorder"/>] (the right border wins when they cross).</summary>
public class RunnerBorders : Component
{
    public float leftBorder;
    public float rightBorder;

    protected override void Update()
    {
        var t = Transform;
        var p = t.Position;
        float x = p.X;
        if (x < leftBorder) x = leftBorder;
        if (x > rightBorder) x = rightBorder;
        if (x != p.X) t.Position = new Vector3(x, p.Y, p.Z);
    }
}
