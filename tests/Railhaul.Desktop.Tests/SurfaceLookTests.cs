/*
 * Checks how SurfaceLook.Of turns a material into the values a surface is drawn with, and that a
 * null or destroyed material falls back to one plain look.
 */
using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using EColor = Railhaul.Engine.Rendering.Color;
using EMaterial = Railhaul.Engine.Rendering.Material;

namespace Railhaul.Desktop.Tests;

public sealed class SurfaceLookTests
{
    [Theory]
    [InlineData("Lit", 1f, false, false)]
    [InlineData("Lit", 0.5f, false, true)]   // a see-through colour blends whatever the shader
    [InlineData("Transparent", 1f, false, true)]
    [InlineData("Unlit", 1f, true, false)]
    public void A_material_gives_its_colour_texture_and_drawing_method(string shader, float alpha, bool unlit, bool transparent)
    {
        // Tiling and offset differ from each other and from their plain values, so a swapped or
        // forgotten field shows.
        var mat = new EMaterial
        {
            color = new EColor(0.2f, 0.4f, 0.6f, alpha), mainTexture = "Textures/ore.png",
            mainTextureScale = new Vector2(2f, 3f), mainTextureOffset = new Vector2(0.5f, 0f), shader = shader,
        };
        var look = SurfaceLook.Of(mat);
        Assert.Equal((mat.color, "Textures/ore.png", mat.mainTextureScale, mat.mainTextureOffset), (look.Color, look.Texture, look.Tiling, look.Offset));
        Assert.Equal((unlit, transparent), (look.Unlit, look.Transparent));
    }

    [Fact]
    public void No_material_and_a_destroyed_one_both_draw_plain()
    {
        using var host = new EngineHost(new World { RethrowExceptions = true });
        var mat = new EMaterial { color = new EColor(1f, 0f, 0f, 0.3f), mainTexture = "Textures/ore.png", shader = "Unlit" };
        EngineObject.Destroy(mat);
        // A frame is run after Destroy so the destruction has taken effect before the look is
        // read.
        host.RunFrames(1, 1f / 60f);
        foreach (var look in new[] { SurfaceLook.Of(null), SurfaceLook.Of(mat) })
        {
            // The material was red, 0.3 opaque, textured and unlit, so anything still read from it
            // would break one of these checks.
            Assert.Equal((EColor.White, "", Vector2.One, Vector2.Zero), (look.Color, look.Texture, look.Tiling, look.Offset));
            Assert.False(look.Unlit);
            Assert.False(look.Transparent);
        }
    }
}
