using Railhaul.Bench;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// Every variant of the lighting shader compiles and links: most are drawn only by some content (textured and
/// see-through meshes, fog modes other than linear), so a fault in one of their branches would show first in play.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LitShaderTests
{
    public static TheoryData<bool, bool, int, bool> Variants()
    {
        var data = new TheoryData<bool, bool, int, bool>();
        foreach (bool textured in new[] { false, true })
            foreach (bool lit in new[] { false, true })
                foreach (bool twoSided in new[] { false, true })
                    for (int fog = 0; fog < LitShader.FogModes; fog++)
                        data.Add(textured, lit, fog, twoSided);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Variants))]
    public void Each_variant_compiles(bool textured, bool lit, int fogMode, bool twoSided)
    {
        Assert.True(RaylibWindow.Open(32, 32, "lit shader"));
        try
        {
            string shaders = Path.Combine(LevelRun.FindContent(), "shaders");
            using var shader = new LitShader(File.ReadAllText(Path.Combine(shaders, "lit.vs")), File.ReadAllText(Path.Combine(shaders, "lit.fs")),
                textured, lit, fogMode, twoSided);
            Assert.True(shader.Shader.Id > 0);
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
}
