using Railhaul.Engine.Cameras;
using Vantor_Template;

/// <summary>
/// Pulls the follow camera back as the train grows, so the player keeps seeing the carts behind the vehicle:
/// every frame, before the cameras are placed, the camera's follow offset eases towards its authored offset plus
/// <see cref="offsetPerCart"/> for each coupled cart, up to <see cref="maxCarts"/>.
/// </summary>
public sealed class TrainCameraZoom : Component
{
    public VirtualCamera? virtualCamera;
    public Player? player;
    /// <summary>Added to the follow offset per coupled cart (world axes).</summary>
    public Vector3 offsetPerCart = new(0f, 0.35f, -0.3f);
    /// <summary>Carts beyond this many pull the camera back no further.</summary>
    public int maxCarts = 12;
    /// <summary>Seconds to close about two thirds of the gap to the wanted offset.</summary>
    public float smoothing = 0.6f;

    private Vector3 _baseOffset;
    private bool _hasBase;

    /// <summary>The offset the camera was authored with, taken before the first frame.</summary>
    protected override void Start() => TakeBase();

    /// <summary>Every frame after the updates, before the camera brain places the cameras.</summary>
    protected override void LateUpdate()
    {
        if (!virtualCamera.IsAlive() || !player.IsAlive()) return;
        if (!_hasBase) TakeBase();
        var chain = player.carts;
        int count = chain.IsAlive() ? chain.objects.Count : 0;
        if (count > maxCarts) count = maxCarts;
        var wanted = _baseOffset + offsetPerCart * count;
        float t = smoothing > 0f ? 1f - MathF.Exp(-Time.DeltaTime / smoothing) : 1f;
        virtualCamera.followOffset = Vector3.Lerp(virtualCamera.followOffset, wanted, t);
    }

    private void TakeBase()
    {
        if (!virtualCamera.IsAlive()) return;
        _baseOffset = virtualCamera.followOffset;
        _hasBase = true;
    }
}
