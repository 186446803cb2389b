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
    [DisplayFact]
    public void Each_variant_compiles()
    {
        // One window for all of them: opening and closing a GL window per variant is not what is under test.
        Assert.True(RaylibWindow.Open(96, 96, "lit shader"));
        var failed = new List<string>();
        try
        {
            string shaders = Path.Combine(LevelRun.FindContent(), "shaders");
            string vs = File.ReadAllText(Path.Combine(shaders, "lit.vs")), fs = File.ReadAllText(Path.Combine(shaders, "lit.fs"));
            foreach (bool textured in new[] { false, true })
                foreach (bool lit in new[] { false, true })
                    foreach (bool twoSided in new[] { false, true })
                        for (int fog = 0; fog < LitShader.FogModes; fog++)
                        {
                            try
                            {
                                using var shader = new LitShader(vs, fs, textured, lit, fog, twoSided);
                            }
                            catch (InvalidOperationException e)
                            {
                                failed.Add(e.Message);
                            }
                        }
        }
        finally
        {
            RaylibWindow.Close();
        }
        Assert.Empty(failed);
    }
}
