using System.Diagnostics;
using Railhaul.Author;
using Railhaul.Engine.Data;

namespace Railhaul.Bench;

/// <summary>
/// The content check over chains of nested prefabs (each prefab holds an instance of the next), as a runaway or
/// generated chain would be written: once with each instance as a child, once with each prefab's root being the
/// instance. Prints the time per prefab for growing chains; a flat column is linear time.
/// </summary>
public sealed class PrefabChainBenchmark : IBenchmark
{
    private static readonly int[] s_lengths = { 375, 750, 1500, 3000 };

    public string Name => "prefab-chain";

    public string Description => $"content check of nested prefab chains of {string.Join(", ", s_lengths)} prefabs";

    public string Run()
    {
        // Once unmeasured, so the first chain does not pay for the JIT.
        Check(s_lengths[0], asChild: true);
        string headline = "";
        foreach (bool asChild in new[] { true, false })
        {
            Console.WriteLine(asChild ? "each instance a child of the prefab's root:" : "each prefab's root an instance of the next:");
            foreach (int n in s_lengths)
            {
                var (ms, refused) = Check(n, asChild);
                Console.WriteLine($"  {n,5} prefabs: {ms,9:F1} ms, {ms * 1000 / n,7:F1} us per prefab, {refused} refused");
                if (n == s_lengths[^1] && asChild) headline = $"prefab-chain: {ms:F0} ms to check a chain of {n:N0} nested prefabs ({refused} refused)";
            }
        }
        return headline;
    }

    private static (double Ms, int Refused) Check(int n, bool asChild)
    {
        var root = Path.Combine(Path.GetTempPath(), "railhaul-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteChain(root, n, asChild);
            var library = ContentLibrary.Open(root);
            long t0 = Stopwatch.GetTimestamp();
            var errors = ContentAuthoring.CheckAll(library);
            return (Stopwatch.GetElapsedTime(t0).TotalMilliseconds, errors.Count);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>prefabs/P0 holds P1, which holds P2, ... down to a plain object.</summary>
    private static void WriteChain(string root, int n, bool asChild)
    {
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{ "scenes": [] }""");
        for (int i = 0; i < n; i++)
        {
            string text = i == n - 1
                ? $$"""{ "name": "P{{i}}" }"""
                : asChild
                    ? $$"""{ "name": "P{{i}}", "children": [ { "prefab": "prefabs/P{{i + 1}}" } ] }"""
                    : $$"""{ "prefab": "prefabs/P{{i + 1}}", "name": "P{{i}}" }""";
            File.WriteAllText(Path.Combine(root, "prefabs", $"P{i}.prefab.json"), text);
        }
    }
}
