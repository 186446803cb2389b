using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

/// <summary>
/// A world that ends takes its objects with it, callbacks and all: something that outlives the world (a
/// process-wide data asset holding listeners) must hear of it, or it would call into a dead world later.
/// </summary>
public sealed class HostShutdownTests
{
    private sealed class Listener : Component
    {
        public List<string>? Heard;
        protected internal override void OnDisable() => Heard!.Add($"{Name} disabled");
        protected internal override void OnDestroy() => Heard!.Add($"{Name} destroyed");
    }

    [Fact]
    public void Disposing_the_host_disables_and_destroys_every_object_of_every_scene_and_the_keep_alive_scene()
    {
        var heard = new List<string>();
        var other = new World();
        other.MakeCurrent();
        var host = new EngineHost(new World { RethrowExceptions = true });
        host.World.MakeCurrent();
        var scene = new GameObject("in scene").AddComponent<Listener>();
        scene.Heard = heard;
        var kept = new GameObject("kept").AddComponent<Listener>();
        kept.Heard = heard;
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var inactive = new GameObject("inactive").AddComponent<Listener>();
        inactive.Heard = heard;
        inactive.GameObject.SetActive(false);
        host.RunFrames(2, 1f / 60f);
        other.MakeCurrent();
        heard.Clear();

        host.Dispose();

        Assert.Equal(["in scene disabled", "in scene destroyed", "inactive destroyed", "kept disabled", "kept destroyed"], heard);
        Assert.False(scene);
        Assert.False(kept);
        Assert.Same(other, World.Current); // the world that was current stays current
    }
}
