/*
 * Checks that the follow camera moves back by a fixed offset per coupled cart, gradually and up to
 * a limit of 12 carts. The test couples carts through the Player, then samples the camera offset
 * early and again once it has settled.
 */
using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Objects;

namespace Railhaul.Game.Tests.Carts;

public sealed class TrainCameraZoomTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(20, 12)] // capped
    public void The_follow_camera_eases_back_by_the_coupled_carts(int carts, int counted)
    {
        using var w = new TestWorld();
        var scene = new TrainScene();
        var vcam = new GameObject("camera").AddComponent<VirtualCamera>();
        vcam.followOffset = new Vector3(0f, 14f, -8f);
        var zoom = scene.Vehicle.AddComponent<TrainCameraZoom>();
        zoom.virtualCamera = vcam;
        zoom.player = scene.Player;
        // Runs a frame with no carts before any are coupled, while the camera is still at its
        // starting offset.
        w.Frames(1);
        for (int i = 0; i < carts; i++) scene.Player.AddCartFromPlayer(scene.MakeCart($"cart {i}", new Vector3(0f, 0f, -3f - 2f * i)).GameObject);

        w.Host.RunFor(0.3f, TestWorld.Frame);
        var wanted = new Vector3(0f, 14f, -8f) + zoom.offsetPerCart * counted;
        // After 0.3 s the offset must still be short of its goal; with no carts there is no
        // distance to ease over.
        if (counted > 0) Assert.True(Vector3.Distance(vcam.followOffset, wanted) > 0.05f, "the camera jumped instead of easing");
        w.Host.RunFor(5f, TestWorld.Frame);
        Assert.True(Vector3.Distance(vcam.followOffset, wanted) < 0.01f, $"offset {vcam.followOffset}, wanted {wanted}");
    }
}
