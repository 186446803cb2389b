using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Rendering;

/// <summary>
/// A perspective view of the world from its object's position along its forward axis. The camera tagged
/// "MainCamera" is <see cref="Main"/>; cameras draw in order of <see cref="depth"/>. Screen points are
/// pixels with the origin at the bottom-left, y up, and z the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 1f);
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Layers whose colliders receive pointer events through this camera.</summary>
    public int eventMask = Layers.Everything;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = Layers.Everything;
    public float depth;
    /// <summary>Clear the view with <see cref="backgroundColor"/> before drawing (a camera drawn over another sets this false).</summary>
    public bool clearBackground = true;

    private readonly List<ICameraRenderHook> _hooks = new(2);

    /// <summary>Raised just before / just after this camera draws, after the hook components on its object.</summary>
    public event Action<Camera>? BeforeRender, AfterRender;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            var list = RenderRegistry.Current.Cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i] && list[i].GameObject.Tag == MainCameraTag) return list[i];
            return null;
        }
    }

    /// <summary>Pixel size of the view; the window sets it every frame (the reference portrait screen until then).</summary>
    public int PixelWidth => Input.Screen.Width;
    public int PixelHeight => Input.Screen.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Cameras, this);

    protected internal override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);

    /// <summary>Pixels (origin bottom-left) and depth in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float t = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float z = local.Z;
        // Points behind the camera project mirrored, as a pinhole does; callers check z.
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float ndcX = local.X / (dz * t * Aspect);
        float ndcY = local.Y / (dz * t);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>The ray from the camera through a screen point in pixels (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float ndcX = PixelWidth > 0 ? screen.X / PixelWidth * 2f - 1f : 0f;
        float ndcY = PixelHeight > 0 ? screen.Y / PixelHeight * 2f - 1f : 0f;
        var local = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>Tells the hook components on this object, then the code listeners; the renderer calls it.</summary>
    public void NotifyBeforeRender()
    {
        _hooks.Clear();
        GameObject.GetComponents(_hooks);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].OnBeforeRender(this);
        BeforeRender?.Invoke(this);
    }

    /// <summary>Tells the code listeners, then the hook components in reverse order, so changes unwind as they were made.</summary>
    public void NotifyAfterRender()
    {
        AfterRender?.Invoke(this);
        _hooks.Clear();
        GameObject.GetComponents(_hooks);
        for (int i = _hooks.Count - 1; i >= 0; i--) _hooks[i].OnAfterRender(this);
    }
}
