/*
 * Measures scene loading against content it generates itself. Run has WriteContent fill a
 * throwaway temp folder, installs that folder as the content library of one world, then loads and
 * unloads the same level over and over in that world, and deletes the folder at the end. The
 * generated JSON names BenchCart, BenchSpin and their fields as strings, so a rename there has to
 * be made in WriteContent too.
 */
using System.Diagnostics;
using System.Text;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Bench;

/// <summary>
/// Reading and building a level scene: 1,000 placed prefab instances (each three objects, two components), each
/// with its own position, a field override and a reference to a shared object. Times load-and-activate, then unload.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    private const int Instances = 1000;
    private const int Runs = 40;

    public string Name => "scene-load";

    public string Description => $"read, build and activate a scene of {Instances:N0} prefab instances with overrides";

    public string Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "railhaul-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteContent(root);
            using var host = new EngineHost(new World());
            ContentLibrary.Open(root).Install(host.World);
            var times = new double[Runs];
            // Three extra passes go unrecorded: pass 3 fills times[0] and pass 42 fills times[39].
            for (int i = 0; i < Runs + 3; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var op = host.World.Scenes.LoadSceneAsync("Level");
                // The timed span is the request plus one whole frame, so everything else that
                // frame does is counted as well.
                host.RunFrame(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (op.Error is not null) throw op.Error;
                if (i >= 3) times[i - 3] = ms; // the first runs pay for JIT and the prefab's first read
                host.World.Scenes.UnloadSceneAsync("Level");
                // Runs the unload's frame outside the timed span, before the next pass takes its
                // start time.
                host.RunFrame(1f / 60f);
            }
            // Sorted in place because the minimum and maximum below are read from the two ends.
            Array.Sort(times);
            double median = Measure.Percentile(times, 0.5);
            var bytes = new FileInfo(Path.Combine(root, "scenes", "Level.scene.json")).Length;
            // Three objects are the cart root, Wheels and Body; two components are BenchCart and
            // BenchSpin. The single Track object is left out.
            Console.WriteLine($"scene file: {bytes / 1024} KiB, {Instances} instances, {Instances * 3} objects, {Instances * 2} components");
            Console.WriteLine($"load + activate: median {median:F2} ms, min {times[0]:F2} ms, max {times[^1]:F2} ms ({median * 1000 / Instances:F1} us per instance)");
            return $"scene-load: median {median:F2} ms for {Instances:N0} prefab instances ({median * 1000 / Instances:F1} us each)";
        }
        finally
        {
            // A failed delete is swallowed so that it does not replace the result or an exception
            // already on its way out.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": ["Level"] }""");
        File.WriteAllText(Path.Combine(root, "layers.json"), """{ "layers": [ { "number": 9, "name": "Cart" } ] }""");
        File.WriteAllText(Path.Combine(root, "prefabs", "Cart.prefab.json"), """
            { "name": "Cart", "layer": "Cart",
              "components": [ { "type": "BenchCart", "fields": { "capacity": 3, "wheels": { "ref": "wheels" }, "tint": "#C08040" } } ],
              "children": [ { "id": "wheels", "name": "Wheels", "position": [0, 0.2, 0], "components": [ { "type": "BenchSpin", "fields": { "speed": 90 } } ] },
                            { "name": "Body", "position": [0, 0.6, 0], "scale": [1, 0.5, 1.6] } ] }
            """);
        // Each instance appended below brings its own leading comma, so the list ends without a
        // trailing one.
        var sb = new StringBuilder("{ \"objects\": [\n  { \"id\": \"track\", \"name\": \"Track\" }");
        for (int i = 0; i < Instances; i++)
            sb.Append($",\n  {{ \"prefab\": \"prefabs/Cart\", \"name\": \"Cart {i}\", \"position\": [{i % 3}, 0, {i * 2}], \"rotation\": [0, {i % 360}, 0], \"overrides\": [ {{ \"component\": \"BenchCart\", \"fields\": {{ \"capacity\": {i % 7}, \"track\": {{ \"ref\": \"track\" }} }} }} ] }}");
        sb.Append("\n] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Level.scene.json"), sb.ToString());
    }
}

/// <summary>
/// The prefab sets capacity, tint and wheels; each scene instance overrides capacity and adds
/// track, which refers to an object outside the prefab.
/// </summary>
public sealed class BenchCart : Component
{
    public int capacity;
    public Railhaul.Engine.Rendering.Color tint;
    public GameObject? wheels;
    public GameObject? track;
}

public sealed class BenchSpin : Component
{
    public float speed;
}
