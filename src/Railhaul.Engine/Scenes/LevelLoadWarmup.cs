using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Rendering;

namespace Railhaul.Engine.Scenes;

/// <summary>
/// Runs what every level's load runs, many times over, on a small world of its own that is thrown away afterwards: a
/// tree of objects with renderers, colliders and callbacks cloned, activated, started, stepped and destroyed. Its
/// point is the code, not the result. Without it a level's first load is the first thing to run that code often: it
/// runs the lifecycle's and the cloner's long loops unoptimised and stops to recompile them in mid-loop (the
/// runtime's on-stack replacement, on the main thread). After these rounds that code is recompiled. The game runs it
/// right after <see cref="PhysicsWarmup"/>, in the persistent scene's load, at a fixed point of the start so that
/// the physics library's body numbering stays the same from one run to the next; like it, it must not run while
/// another world steps on another thread (the library's pools are shared), and it leaves the calling thread's
/// current world as it was.
/// </summary>
public static class LevelLoadWarmup
{
    /// <summary>Clones made and destroyed: past the number of calls after which the runtime recompiles a method optimised.</summary>
    public const int Rounds = 32;

    /// <summary>Objects under the template's root, enough for the loops over a tree to be recompiled in mid-loop here rather than in a load.</summary>
    public const int Children = 8;

    private const float Step = 0.02f;

    /// <summary>Runs the warm-up; returns what it saw, so a caller (and a test) can tell that it ran the code it means to.</summary>
    public static LevelLoadWarmupResult Run()
    {
        var previous = World.HasCurrent ? World.Current : null;
        var world = new World { Random = new Random(1) };
        world.Clock.FixedDeltaTime = Step;
        try
        {
            using var host = new EngineHost(world);
            var template = BuildTemplate();
            var counts = new Counts();
            for (int round = 0; round < Rounds; round++)
            {
                var clone = EngineObject.Instantiate(template);
                foreach (var probe in clone.GetComponentsInChildren<Probe>(true)) probe.Counts = counts;
                clone.SetActive(true);
                host.RunFrame(Step);
                EngineObject.Destroy(clone);
                host.RunFrame(Step);
            }
            return new LevelLoadWarmupResult(counts.Starts, counts.Destroys);
        }
        finally
        {
            if (previous is not null) previous.MakeCurrent();
            else World.ClearCurrent(world);
        }
    }

    private static GameObject BuildTemplate()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var root = new GameObject("Level");
        for (int i = 0; i < Children; i++)
        {
            var go = new GameObject("Part");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i % 8 * 2f, 0.5f, i / 8 * 2f);
            go.AddComponent<MeshRenderer>().mesh = "Cube";
            go.AddComponent<BoxCollider>();
            go.AddComponent<Probe>();
            var child = new GameObject("Detail");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<SpriteRenderer>();
        }
        // The template itself stays out of play, as a prefab's does.
        root.SetActive(false);
        return root;
    }

    private sealed class Counts
    {
        public int Starts, Destroys;
    }

    /// <summary>Has every callback a level's components have, so that the lifecycle's lists carry it each way.</summary>
    private sealed class Probe : Component
    {
        public Counts? Counts;
        private int _updates;

        protected internal override void Awake() => _updates = 0;
        protected internal override void OnEnable() => _updates++;
        protected internal override void Start() { if (Counts is not null) Counts.Starts++; }
        protected internal override void Update() => _updates++;
        protected internal override void OnDisable() => _updates--;
        protected internal override void OnDestroy() { if (Counts is not null) Counts.Destroys++; }
    }
}

/// <summary>What the level-load warm-up saw: components started and destroyed.</summary>
public readonly record struct LevelLoadWarmupResult(int Starts, int Destroys);
