public class VectorHelper
{
    /// <summary>Distance between two points, computed directly from the differences.</summary>
    public static float FastDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return MathF.Sqrt(dz * dz + (dx * dx + dy * dy));
    }
}
