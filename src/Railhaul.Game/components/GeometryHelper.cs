public class GeometryHelper
{
    /// <summary>
    /// Whether <paramref name="point"/> lies inside the cone at <paramref name="coneOrigin"/> opening along
    /// <paramref name="coneDirection"/> (need not be normalised) by <paramref name="maxAngle"/> degrees from its axis,
    /// nearer than <paramref name="maxDistance"/>. Both limits are strict; a point at the origin counts as on the axis.
    /// </summary>
    public static bool IsPointInsideCone(Vector3 point, Vector3 coneOrigin, Vector3 coneDirection, float maxAngle, float maxDistance)
    {
        var d = point - coneOrigin;
        if (d.Length() >= maxDistance) return false;
        return MathHelpers.Angle(coneDirection, d) < maxAngle;
    }
}
