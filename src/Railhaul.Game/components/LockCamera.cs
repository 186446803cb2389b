using Railhaul.Engine.Cameras;

/// <summary>Virtual-camera extension: after the positioning stage, the camera's x is <see cref="m_XPosition"/>.</summary>
public class LockCameraX : CameraExtension
{
    public float m_XPosition = 10f;

    public override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.RawPosition.X = m_XPosition;
    }
}

/// <summary>Virtual-camera extension: after the positioning stage, the camera's y is <see cref="m_YPosition"/>.</summary>
public class LockCameraY : CameraExtension
{
    public float m_YPosition = 10f;

    public override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.RawPosition.Y = m_YPosition;
    }
}

/// <summary>Virtual-camera extension: after the positioning stage, the camera's z is <see cref="m_ZPosition"/>.</summary>
public class LockCameraZ : CameraExtension
{
    public float m_ZPosition = 10f;

    public override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Body) state.RawPosition.Z = m_ZPosition;
    }
}

/// <summary>Virtual-camera extension: after the positioning stage, the orientation is rebuilt with its y angle set to <see cref="m_Yrotation"/> degrees.</summary>
public class LockCameraRotationY : CameraExtension
{
    public float m_Yrotation = 10f;

    public override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        var e = EulerMath.ToEuler(state.RawOrientation);
        state.RawOrientation = EulerMath.FromEuler(new Vector3(e.X, m_Yrotation, e.Z));
    }
}
