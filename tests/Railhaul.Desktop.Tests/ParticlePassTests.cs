using System.Numerics;
using Raylib_cs;
using Railhaul.Bench;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Testing;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Two particle systems with one large particle each at the same spot in front of the camera, red first and blue
/// second: both go out in one draw, the later one lies on top, and the view's fog mixes into it as it does into the
/// meshes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ParticlePassTests
{
    private const int Size = 96;

    private static ParticleSystem System(string name, EColor color)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Transform.Position = new Vector3(0f, 0f, 10f);
        ps.Stop(clear: true);
        ps.startSpeed = 0f;
        ps.gravityModifier = 0f;
        ps.startSize = 1f; // its corners as far from the eye as its centre, near enough: the fog is worked out at the corners
        ps.startLifetime = 100f;
        ps.startColor = color;
        ps.Emit(1);
        return ps;
    }

    [DisplayTheory]
    [InlineData(false, 1f, 0, 0, 255)] // the later system over the earlier one
    [InlineData(false, 0.5f, 128, 0, 128)] // half see-through: the earlier one shows through
    [InlineData(true, 1f, 0, 128, 128)] // halfway into a green linear fog
    public void The_systems_go_out_in_one_draw_in_their_order_with_the_fog(bool fog, float blueAlpha, int r, int g, int b)
    {
        using var world = new TestWorld();
        Assert.True(RaylibWindow.Open(Size, Size, "particles"));
        try
        {
            string content = LevelRun.FindContent();
            using var meshes = new GpuMeshes(content);
            using var textures = new GpuTextures(content);
            using var pass = new WorldRenderer(content, meshes, textures);
            var cam = new GameObject("camera").AddComponent<ECamera>();
            var settings = world.World.GetOrAddService(_ => new RenderSettingsData());
            settings.fog = fog;
            settings.fogMode = FogMode.Linear;
            settings.fogColor = new EColor(0f, 1f, 0f, 1f);
            settings.fogStartDistance = 0f;
            settings.fogEndDistance = 20f;
            System("red", new EColor(1f, 0f, 0f, 1f));
            System("blue", new EColor(0f, 0f, 1f, blueAlpha));

            var stats = new FrameStats();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            pass.Render(world.World, cam, stats);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                Assert.Equal(1, stats.MeshCalls);
                Assert.Equal(2, stats.MeshInstances);
                var c = Raylib.GetImageColor(image, Size / 2, Size / 2);
                Assert.InRange(c.R, r - 3, r + 3);
                Assert.InRange(c.G, g - 3, g + 3);
                Assert.InRange(c.B, b - 3, b + 3);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
