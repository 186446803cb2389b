using System.Numerics;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// What a perspective camera sees, for leaving out what lies wholly outside its view and for judging how large a
/// shape comes out on the screen. Engine space: the camera looks along its +Z, +Y up, +X right.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _position, _right, _up, _forward;
    private readonly float _near, _far, _tanY, _tanX, _secY, _secX, _halfPixels;

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="pixelHeight">Height of the picture in pixels.</param>
    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far, int pixelHeight)
    {
        _position = position;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _near = near;
        _far = far;
        _tanY = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _halfPixels = pixelHeight * 0.5f;
    }

    /// <summary>False only when the sphere lies wholly outside the view (beyond a side, in front of the near or behind the far plane).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var v = centre - _position;
        float z = Vector3.Dot(v, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        // Distance past each side plane (through the eye, tilted by the half angle), in world units.
        float x = MathF.Abs(Vector3.Dot(v, _right)), y = MathF.Abs(Vector3.Dot(v, _up));
        return (x - z * _tanX) <= radius * _secX && (y - z * _tanY) <= radius * _secY;
    }

    /// <summary>True only when the sphere lies wholly inside the view: whatever it holds needs no test of its own.</summary>
    public bool Contains(Vector3 centre, float radius)
    {
        var v = centre - _position;
        float z = Vector3.Dot(v, _forward);
        if (z - radius < _near || z + radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(v, _right)), y = MathF.Abs(Vector3.Dot(v, _up));
        return (x - z * _tanX) <= -radius * _secX && (y - z * _tanY) <= -radius * _secY;
    }

    /// <summary>
    /// How many pixels <paramref name="size"/> world units come to at the near side of a sphere around
    /// <paramref name="centre"/> of <paramref name="radius"/>; infinite when the eye is inside it.
    /// </summary>
    public float Pixels(float size, Vector3 centre, float radius)
    {
        float z = Vector3.Dot(centre - _position, _forward) - radius;
        if (z <= _near) return float.PositiveInfinity;
        return size / (z * _tanY) * _halfPixels;
    }
}
