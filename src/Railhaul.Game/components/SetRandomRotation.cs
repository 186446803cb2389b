/// <summary>Gives its object a world rotation drawn per axis from [<see cref="a"/>, <see cref="b"/>] (degrees, both ends included; x, then y, then z).</summary>
public class SetRandomRotation : Component
{
    public Vector3 a;
    public Vector3 b;

    public void SetRandom()
    {
        float x = GameRandom.Range(a.X, b.X);
        float y = GameRandom.Range(a.Y, b.Y);
        float z = GameRandom.Range(a.Z, b.Z);
        Transform.EulerAngles = new Vector3(x, y, z);
    }
}
