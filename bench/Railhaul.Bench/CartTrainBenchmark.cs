/*
 * Times simulated frames of a world holding a vehicle and 60 carts, once coupled into a train and
 * once untied. Run calls Sample for both cases; Sample builds the scene, lets it settle, measures
 * 2000 frames and leaves the average tween cost in a static field. Two StepTimer systems take that
 * cost by bracketing the tween module in the physics-step phase, so the order in which systems are
 * added matters. Run must copy the static field before its second Sample call overwrites it.
 */
using System.Numerics;
using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Tweening;

namespace Railhaul.Bench;

/// <summary>
/// One 60 fps frame of a vehicle pulling a train of 60 dynamic carts along a floor while swerving: the carts' chase
/// (a new physics-step tween per cart per frame), the tweens, the physics with the carts' trigger detectors. Measured
/// once with the train coupled and once with the same carts standing untied, so the difference is what the train
/// costs. Reports median and 95th percentile per frame and bytes allocated per frame (should be 0).
/// </summary>
public sealed class CartTrainBenchmark : IBenchmark
{
    public const int Carts = 60;
    private const float Frame = 1f / 60f;

    public string Name => "cart-train";

    public string Description => $"one 60 fps frame of a vehicle pulling {Carts} chasing carts over a floor, against the same carts untied";

    private sealed class Driver : Component
    {
        public float speed = 12f;
        private Rigidbody _body = null!;
        private float _z;

        protected internal override void Awake() => _body = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate()
        {
            _z += speed * Time.FixedDeltaTime;
            // The sine swings x between -3 and 3 and repeats every 8π ≈ 25 units of z, about 2.1 s
            // at speed 12. With speed 0, _z stays 0 and the target is (0, 0.5, 0) on every step.
            _body.MovePosition(new Vector3(3f * MathF.Sin(_z / 4f), 0.5f, _z));
        }
    }

    /// <summary>Brackets the tween module's physics-step update: started before it, read after it.</summary>
    private sealed class StepTimer : IWorldSystem
    {
        /// <summary>
        /// Started and Total are used on the starting instance; the ending one reaches them through
        /// Start, which must therefore be set when IsEnd is true.
        /// </summary>
        public long Started, Total;
        public bool IsEnd;
        public StepTimer? Start;

        public void Run(float deltaTime)
        {
            if (!IsEnd) Started = System.Diagnostics.Stopwatch.GetTimestamp();
            else Start!.Total += System.Diagnostics.Stopwatch.GetTimestamp() - Start.Started;
        }
    }

    private static double s_tweenStepMicros;

    public string Run()
    {
        var (train, trainBytes, live) = Sample(coupled: true);
        double tweenMicros = s_tweenStepMicros;
        var (idle, idleBytes, _) = Sample(coupled: false);
        double tm = Measure.Percentile(train, 0.5), t95 = Measure.Percentile(train, 0.95);
        double im = Measure.Percentile(idle, 0.5), i95 = Measure.Percentile(idle, 0.95);
        // The divisor 2000.0 repeats the samples count used in Sample and must change with it,
        // here and in the two lines below.
        Console.WriteLine($"coupled: median {tm / 1000:F3} ms/frame, p95 {t95 / 1000:F3} ms/frame, {trainBytes / 2000.0:F1} bytes/frame, {live} live tweens, chase tweens in the physics step {tweenMicros / 1000:F3} ms/frame on average");
        Console.WriteLine($"untied:  median {im / 1000:F3} ms/frame, p95 {i95 / 1000:F3} ms/frame, {idleBytes / 2000.0:F1} bytes/frame");
        return $"cart-train: {Carts} carts, median {tm / 1000:F3} ms/frame (p95 {t95 / 1000:F3}), train's share {(tm - im) / 1000:F3} ms, {trainBytes / 2000.0:F0} bytes/frame";
    }

    private static (double[] Micros, long Bytes, int LiveTweens) Sample(bool coupled)
    {
        using var host = new EngineHost(new World());
        GameLayers.Resolve(ContentLibrary.Open(LevelRun.FindContent()).LayerTable);
        var start = new StepTimer();
        // Added before any cart is coupled, so that it stands ahead of the tween module in the
        // phase.
        host.World.AddSystem(SystemPhase.PhysicsStep, start);
        Physics.IgnoreLayerCollision(9, 9);
        Physics.IgnoreLayerCollision(9, GameLayers.PlayerCarParts);
        var floor = new GameObject("Floor") { Layer = 10 };
        // The floor's top lies at y = 0 and it runs from z = -200 to 2200. The last cart starts at
        // -121.5 and the vehicle covers about 580 units in 2901 frames at speed 12, so the run
        // stays within its length.
        floor.Transform.Position = new Vector3(0f, -0.5f, 1000f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 2400f);

        var vehicle = new GameObject("Vehicle") { Tag = "Player", Layer = GameLayers.PlayerCarParts };
        vehicle.Transform.Position = new Vector3(0f, 0.5f, 0f);
        vehicle.AddComponent<Rigidbody>().IsKinematic = true;
        vehicle.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        vehicle.AddComponent<Driver>();
        var hitch = new GameObject("Hitch").Transform;
        hitch.SetParent(vehicle.Transform, false);
        hitch.LocalPosition = new Vector3(0f, 0f, -1.5f);
        var chain = new GameObject("Train").AddComponent<Vantor_Template.OrderedObjects>();
        var player = vehicle.AddComponent<Vantor_Template.Player>();
        player.carts = chain;
        player.cartStartPoint = hitch;

        for (int i = 0; i < Carts; i++)
        {
            var go = new GameObject($"Cart {i}") { Tag = "Cart", Layer = 9 };
            // Cart 0 stands at z = -3.5, 2 units behind the hitch at -1.5, and the rest follow at
            // the same 2-unit spacing as offsetToTied, so the train starts already spaced for
            // towing.
            go.Transform.Position = new Vector3(0f, 0.5f, -3.5f - 2f * i);
            go.AddComponent<Rigidbody>().Mass = 20f;
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1.4f);
            go.AddComponent<Inertia>().offsetToTied = new Vector3(0f, 0f, -2f);
            var detector = new GameObject("Detector");
            detector.Transform.SetParent(go.Transform, false);
            var trigger = detector.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1.6f, 1f, 1.6f);
            trigger.IsTrigger = true;
            detector.AddComponent<OnTriggerHelper>();
            var holder = new GameObject("Cargo");
            holder.Transform.SetParent(go.Transform, false);
            var cargo = holder.AddComponent<Cargo>();
            var cart = go.AddComponent<Cart>();
            cart.cargo = cargo;
            cargo.cart = cart;
            // The untied run builds identical objects and skips only this call, then sets the
            // driver's speed to 0.
            if (coupled) player.AddCartFromPlayer(go);
        }
        if (!coupled) vehicle.GetComponent<Driver>()!.speed = 0f;

        host.RunFrames(1, Frame); // the tween module plugs itself in with the first tween
        host.World.AddSystem(SystemPhase.PhysicsStep, new StepTimer { IsEnd = true, Start = start });
        host.RunFrames(300, Frame);
        var (micros, bytes) = Measure.Sample(() => host.RunFrame(Frame), warmup: 600, samples: 2000);
        // Averages over the 300 settling, 600 warm-up and 2000 measured frames, the ones run since
        // the ending timer was added. Multiplying ticks by 1e6 and dividing by Frequency gives
        // microseconds.
        s_tweenStepMicros = start.Total * 1e6 / System.Diagnostics.Stopwatch.Frequency / (2000 + 900);
        return (micros, bytes, TweenManager.Of(host.World).ActiveCount);
    }
}
