using System.Numerics;

namespace Railhaul.Engine.Cameras;

/// <summary>The pose and lens a virtual camera computes in one frame.</summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public float FieldOfView;

    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new()
    {
        RawPosition = Vector3.Lerp(a.RawPosition, b.RawPosition, t),
        RawOrientation = Quaternion.Slerp(a.RawOrientation, b.RawOrientation, t),
        FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
    };
}

/// <summary>The stages of a virtual camera's pipeline, after each of which extensions may change the state.</summary>
public enum CameraStage
{
    /// <summary>Positioning: following the target with its offset and damping.</summary>
    Body,
    /// <summary>Aiming: looking at the look-at target.</summary>
    Aim,
    /// <summary>After everything, before the brain blends.</summary>
    Finalize,
}
