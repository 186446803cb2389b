/// <summary>Component swaps and nearest points on vectors.</summary>
public static class VectorExtensionMethods
{
    public static Vector2 xy(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector2 SetX(this Vector2 v, float x) => new(x, v.Y);
    public static Vector2 SetY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>The 2-component vector lifted into 3 components with <paramref name="z"/>.</summary>
    public static Vector3 SetZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>Point of the line through the origin along <paramref name="axisDirection"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 NearestPointOnAxis(this Vector3 axisDirection, Vector3 point, bool isNormalized = false)
    {
        if (!isNormalized) axisDirection = MathHelpers.SafeNormalize(axisDirection);
        return axisDirection * Vector3.Dot(point, axisDirection);
    }

    /// <summary>Point of the line through <paramref name="pointOnLine"/> along <paramref name="lineDirection"/> nearest to <paramref name="point"/>.</summary>
    public static Vector3 NearestPointOnLine(this Vector3 lineDirection, Vector3 point, Vector3 pointOnLine, bool isNormalized = false)
    {
        if (!isNormalized) lineDirection = MathHelpers.SafeNormalize(lineDirection);
        float t = Vector3.Dot(point - pointOnLine, lineDirection);
        return pointOnLine + lineDirection * t;
    }

    /// <summary>Strictly longer than <paramref name="distance"/> (compared squared, no square root).</summary>
    public static bool IsLongerThan(this Vector3 vector, float distance) => vector.LengthSquared() > distance * distance;

    /// <summary>Strictly shorter than <paramref name="distance"/> (compared squared, no square root).</summary>
    public static bool IsShorterThan(this Vector3 vector, float distance) => vector.LengthSquared() < distance * distance;
}
