using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Steps on five renderers, each "-N" (disable), "+N" (enable), "xN" (destroy, at the end of the frame) or "oN"
    /// (deactivate its object); after every step the list holds exactly the renderers that are enabled and live, and
    /// each knows its place in it (what lets it leave without a search).
    /// </summary>
    [Theory]
    [InlineData("-0")]
    [InlineData("-4")]
    [InlineData("-2 +2")]
    [InlineData("-0 -1 -2 -3 -4 +3 +0")]
    [InlineData("-4 -3 +4 -0 +3")]
    [InlineData("x1 -3 +1")]
    [InlineData("o2 x4 -0 o2")]
    [InlineData("+1 +1 -1 -1 +1")]
    public void The_list_holds_every_enabled_renderer_once(string steps)
    {
        var renderers = Enumerable.Range(0, 5).Select(i => new GameObject($"r{i}").AddComponent<MeshRenderer>()).ToArray();
        var registry = RenderRegistry.Of(_w.World);
        foreach (var step in steps.Split(' '))
        {
            var r = renderers[step[1] - '0'];
            switch (step[0])
            {
                case '-': r.Enabled = false; break;
                case '+': r.Enabled = true; break;
                case 'x': EngineObject.Destroy(r.GameObject); _w.Frames(1); break;
                case 'o': r.GameObject.SetActive(!r.GameObject.ActiveSelf); break;
            }
            var expected = renderers.Where(x => x && x.IsActiveAndEnabled).Cast<Renderer>().ToHashSet();
            Assert.Equal(registry.Renderers.Count, registry.Renderers.Distinct().Count());
            Assert.True(expected.SetEquals(registry.Renderers), $"after {step}: [{string.Join(", ", registry.Renderers.Select(x => x.GameObject.Name))}]");
            for (int i = 0; i < registry.Renderers.Count; i++) Assert.Equal(i, registry.Renderers[i].RegistryIndex);
            Assert.All(renderers.Where(x => !expected.Contains(x)), x => Assert.Equal(-1, x.RegistryIndex));
        }
    }
}
