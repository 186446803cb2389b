using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;

namespace Railhaul.Bench;

/// <summary>
/// One physics step (one 20 ms frame) of 300 dynamic bodies and 100 triggers, single-threaded. Two phases: "busy",
/// where every body is driven round the middle of a walled floor on a ring of its own, so that they keep colliding,
/// entering and leaving triggers; and "settled", after the driving stops and the bodies have come to rest. Every trigger and
/// every body carries a contact handler, so delivery is part of the cost. Reports median and 95th percentile per
/// step and the bytes allocated per step (should be 0). The same crowd runs twice, first with Jitter's island pool as
/// Jitter makes it and then with the pool the physics world fills when it is made, so the bytes of both are side by
/// side.
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    public const int Bodies = 300;
    public const int Triggers = 100;
    private const float Step = 0.02f;

    public string Name => "physics-step";

    public string Description => $"one physics step: {Bodies} dynamic bodies, {Triggers} triggers, contacts delivered";

    public string Run()
    {
        bool warm = PhysicsWorld.WarmJitter;
        try
        {
            PhysicsWorld.WarmJitter = false;
            Console.WriteLine("-- Jitter's collections as Jitter makes them");
            string cold = RunCase();
            PhysicsWorld.WarmJitter = true;
            Console.WriteLine($"-- Jitter's pools filled ({PhysicsWorld.WarmIslands} islands, {PhysicsWorld.WarmArbiters} arbiters) and its collections sized");
            string filled = RunCase();
            return $"physics-step: Jitter as made: {cold}; Jitter warmed: {filled}";
        }
        finally
        {
            PhysicsWorld.WarmJitter = warm;
        }
    }

    private static string RunCase()
    {
        using var host = new EngineHost(new World());
        var physics = PhysicsWorld.Of(host.World);
        Build();
        host.RunFrames(100, Step);

        host.RunFrames(1000, Step); // the crowd gets going and every pool reaches its size
        var warm = Measure.Settle(() => host.RunFrame(Step));
        Console.WriteLine($"busy phase after {warm}");
        double prep = 0, solver = 0, poses = 0, contactsMs = 0;
        long solverBytes = 0, adapterBytes = 0;
        var (busy, busyBytes) = Measure.Sample(() =>
        {
            host.RunFrame(Step);
            var t = physics.LastTimings;
            prep += t.Prepare; solver += t.Solver; poses += t.Poses; contactsMs += t.Contacts;
            solverBytes += t.SolverBytes; adapterBytes += t.AdapterBytes;
        }, warmup: 0, samples: 1000);
        int n = 1000;
        Console.WriteLine($"busy split: prepare {prep / n:F3} ms, Jitter step {solver / n:F3} ms, poses {poses / n:F3} ms, contacts {contactsMs / n:F3} ms; bytes: Jitter {solverBytes / (double)n:F1}/step, adapter {adapterBytes / (double)n:F1}/step");
        long contacts = ContactCounter.Calls;
        int pairs = physics.ContactPairCount;
        var herders = new List<CrowdHerder>();
        EngineObject.FindObjectsOfType(herders);
        foreach (var h in herders) h.Driven = false;
        host.RunFrames(600, Step);
        prep = solver = poses = contactsMs = 0;
        solverBytes = adapterBytes = 0;
        var (calm, calmBytes) = Measure.Sample(() =>
        {
            host.RunFrame(Step);
            var t = physics.LastTimings;
            prep += t.Prepare; solver += t.Solver; poses += t.Poses; contactsMs += t.Contacts;
            solverBytes += t.SolverBytes; adapterBytes += t.AdapterBytes;
        }, warmup: 50, samples: 1000);
        // The sums include the 50 warm-up steps; the bytes per step below are of the 1,000 sampled ones.
        Console.WriteLine($"settled split: prepare {prep / 1050:F3} ms, Jitter step {solver / 1050:F3} ms, poses {poses / 1050:F3} ms, contacts {contactsMs / 1050:F3} ms; bytes over the 1,050 steps: Jitter {solverBytes}, adapter {adapterBytes}");
        int sleeping = 0;
        var bodies = new List<Rigidbody>();
        EngineObject.FindObjectsOfType(bodies);
        foreach (var b in bodies) if (b.IsSleeping) sleeping++;

        double bm = Measure.Percentile(busy, 0.5), b95 = Measure.Percentile(busy, 0.95);
        double cm = Measure.Percentile(calm, 0.5), c95 = Measure.Percentile(calm, 0.95);
        Console.WriteLine($"bodies: {Bodies}, triggers: {Triggers}, contact pairs while busy: {pairs}, callbacks in busy phase: {contacts:N0}");
        Console.WriteLine($"busy:    median {bm / 1000:F3} ms/step, p95 {b95 / 1000:F3} ms/step, {busyBytes / 1000.0:F1} bytes/step");
        Console.WriteLine($"settled: median {cm / 1000:F3} ms/step, p95 {c95 / 1000:F3} ms/step, {calmBytes / 1000.0:F1} bytes/step ({sleeping} of {Bodies} asleep)");
        return $"busy median {bm / 1000:F3} ms (p95 {b95 / 1000:F3}), settled {cm / 1000:F3} ms, {busyBytes / 1000.0:F1} / {calmBytes / 1000.0:F1} bytes/step";
    }

    private static void Build()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int side = 0; side < 4; side++)
        {
            var wall = new GameObject("Wall");
            float a = side * MathF.PI / 2f;
            wall.Transform.Position = new Vector3(MathF.Cos(a) * 20f, 1f, MathF.Sin(a) * 20f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 40f);
        }
        var rng = new Random(7);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 30f - 15f, 0.5f + (i % 3), rng.NextSingle() * 30f - 15f);
            if (i % 3 == 0) go.AddComponent<SphereCollider>().Radius = 0.4f;
            else if (i % 3 == 1) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            else go.AddComponent<CapsuleCollider>().Height = 1.2f;
            go.AddComponent<Rigidbody>().Mass = 1f + i % 5;
            go.AddComponent<CrowdHerder>().Ring = 3f + (i % 15);
            go.AddComponent<ContactCounter>();
        }
        for (int i = 0; i < Triggers; i++)
        {
            var go = new GameObject("Trigger" + i);
            go.Transform.Position = new Vector3((i % 10) * 3.6f - 16f, 1f, (i / 10) * 3.6f - 16f);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
            go.AddComponent<ContactCounter>();
        }
    }
}
