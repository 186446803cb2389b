using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Bench;

/// <summary>
/// The fixed cost of the frame: 2,000 objects, each with one component that does a trivial piece of work every
/// frame. Measures the median frame and the bytes allocated per frame once everything has started (must be 0).
/// </summary>
public sealed class FrameEmptyBenchmark : IBenchmark
{
    public const int ObjectCount = 2000;
    private const float Step = 1f / 60f;

    public string Name => "frame-empty";

    public string Description => $"one headless frame with {ObjectCount:N0} objects, each with an every-frame component";

    public string Run()
    {
        using var host = new EngineHost(new World());
        for (int i = 0; i < ObjectCount; i++) new GameObject($"Ticker {i}").AddComponent<Ticker>();
        // Past Start and the first physics steps: what is left is the steady state.
        host.RunFrames(120, Step);

        var (micros, bytes) = Measure.Sample(() => host.RunFrame(Step), warmup: 600, samples: 3000);
        double median = Measure.Percentile(micros, 0.5);
        double p99 = Measure.Percentile(micros, 0.99);
        double bytesPerFrame = bytes / 3000.0;
        long ticks = 0;
        var list = new List<Ticker>();
        EngineObject.FindObjectsOfType(list);
        foreach (var t in list) ticks += t.ticks;

        Console.WriteLine($"objects: {ObjectCount}, frames timed: {micros.Length}, updates run: {ticks:N0}");
        Console.WriteLine($"median: {median:F1} us/frame, p99: {p99:F1} us/frame, per object: {median * 1000 / ObjectCount:F1} ns");
        Console.WriteLine($"allocated: {bytes} bytes over {micros.Length} frames ({bytesPerFrame:F2} bytes/frame)");
        return $"frame-empty: median {median:F1} us/frame, {bytesPerFrame:F0} bytes allocated/frame ({ObjectCount} objects)";
    }

    private sealed class Ticker : Component
    {
        public long ticks;

        protected internal override void Update() => ticks++;
    }
}
