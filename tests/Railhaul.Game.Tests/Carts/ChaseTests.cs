using System.Numerics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Physics;
using Railhaul.Engine.Timing;
using Railhaul.Engine.Tweening;
using Xunit.Abstractions;

namespace Railhaul.Game.Tests.Carts;

/// <summary>The train's chase measured over frames: carts behind a vehicle that swerves along the track.</summary>
[Collection(AllocationCountCollection.Name)]
public sealed class ChaseTests
{
    private readonly ITestOutputHelper _out;

    public ChaseTests(ITestOutputHelper output) => _out = output;

    /// <summary>Drives its object along +Z at a speed, swerving sideways on a sine, in every physics step.</summary>
    private sealed class SwervingDriver : Component
    {
        public float speed;
        public float amplitude = 3f;
        public float wavelength = 24f;
        private float _z;

        protected override void FixedUpdate()
        {
            _z += speed * Time.FixedDeltaTime;
            Transform.Position = new Vector3(amplitude * MathF.Sin(2f * MathF.PI * _z / wavelength), 0f, _z);
        }
    }

    /// <summary>
    /// Samples the vehicle (entry 0) and every cart at the end of each frame, which is what the player sees,
    /// and the frame's length.
    /// </summary>
    private sealed class Recorder : Component
    {
        public Transform[] tracked = Array.Empty<Transform>();
        public List<Vector3[]> samples = new();
        public List<float> frameTimes = new();

        protected override void LateUpdate()
        {
            var row = new Vector3[tracked.Length];
            for (int i = 0; i < tracked.Length; i++) row[i] = tracked[i].Position;
            samples.Add(row);
            frameTimes.Add(Time.DeltaTime);
        }
    }

    private static readonly Vector3 Offset = new(0f, 0f, -2f);

    private static (Transform[] carts, Inertia[] inertias, Transform hitch, SwervingDriver driver) BuildTrain(int count, float speed, bool physical = false)
    {
        var vehicle = new GameObject("vehicle");
        var driver = vehicle.AddComponent<SwervingDriver>();
        driver.speed = speed;
        var hitch = new GameObject("hitch").Transform;
        hitch.SetParent(vehicle.Transform, false);
        hitch.LocalPosition = new Vector3(0f, 0f, -1f);

        var carts = new Transform[count];
        var inertias = new Inertia[count];
        Transform ahead = hitch;
        for (int i = 0; i < count; i++)
        {
            var cart = new GameObject($"cart {i}");
            cart.Transform.Position = new Vector3(0f, physical ? 0.5f : 0f, -1f - 2f * (i + 1));
            if (physical)
            {
                // As the cart prefab: a dynamic box standing on the track.
                cart.AddComponent<Rigidbody>().Mass = 20f;
                cart.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1.4f);
            }
            else
            {
                cart.AddComponent<KinematicTestBody>();
            }
            var inertia = cart.AddComponent<Inertia>();
            inertia.offsetToTied = Offset;
            inertia.tiedTo = ahead;
            carts[i] = cart.Transform;
            inertias[i] = inertia;
            ahead = cart.Transform;
        }
        return (carts, inertias, hitch, driver);
    }

    private sealed record Metrics(float MaxGap, float MinOrderGap, float LowestY, float[] MaxAccel, int[] Reversals, float[] MaxSideways)
    {
        /// <summary>
        /// A cart never shakes more than the vehicle pulling it (frames without a physics step make both jump alike)
        /// and swerves no more often than the vehicle does.
        /// </summary>
        public void AssertSmooth()
        {
            for (int i = 1; i < MaxAccel.Length; i++)
            {
                Assert.True(MaxAccel[i] <= 1.1f * MaxAccel[0], $"cart {i - 1} jitters: {MaxAccel[i]} against the vehicle's {MaxAccel[0]}");
                Assert.True(Reversals[i] <= Reversals[0] + 1, $"cart {i - 1} oscillates: {Reversals[i]} sideways reversals, vehicle {Reversals[0]}");
                // Never wider out than the vehicle went: a cart cannot swing into a side border the vehicle kept clear of.
                Assert.True(MaxSideways[i] <= MaxSideways[0] + 0.01f, $"cart {i - 1} swung out to {MaxSideways[i]}, vehicle {MaxSideways[0]}");
            }
        }

        public override string ToString()
            => $"max gap {MaxGap:F3}, min order gap {MinOrderGap:F3}, lowest {LowestY:F3}, accel vehicle {MaxAccel[0]:F1} carts "
             + $"{string.Join(" ", MaxAccel.Skip(1).Select(a => a.ToString("F1")))}, reversals vehicle {Reversals[0]} carts {string.Join(" ", Reversals.Skip(1))}";
    }

    /// <summary>Gaps, order, height, per-frame acceleration and sideways reversals after the first second.</summary>
    private static Metrics Measure(Recorder recorder, int count)
    {
        var s = recorder.samples;
        var dts = recorder.frameTimes;
        // Skip the first second: the train starts at rest and pulls taut.
        int from = 2;
        while (from < s.Count && dts.Take(from).Sum() < 1f) from++;
        float[] maxAccel = new float[count + 1];
        int[] reversals = new int[count + 1];
        float maxGap = 0f, minOrderGap = float.MaxValue;
        for (int i = 0; i <= count; i++)
        {
            float lastDx = 0f;
            for (int k = from; k < s.Count; k++)
            {
                if (i > 0)
                {
                    maxGap = MathF.Max(maxGap, Vector3.Distance(s[k][i], s[k][i - 1]));
                    minOrderGap = MathF.Min(minOrderGap, s[k][i - 1].Z - s[k][i].Z);
                }
                // Velocity over each frame as seen on screen, and its change from the frame before.
                var v1 = (s[k][i] - s[k - 1][i]) / dts[k];
                var v0 = (s[k - 1][i] - s[k - 2][i]) / dts[k - 1];
                maxAccel[i] = MathF.Max(maxAccel[i], (v1 - v0).Length() / (0.5f * (dts[k] + dts[k - 1])));
                float dx = s[k][i].X - s[k - 1][i].X;
                if (MathF.Abs(dx) > 1e-4f)
                {
                    if (lastDx != 0f && MathF.Sign(dx) != MathF.Sign(lastDx)) reversals[i]++;
                    lastDx = dx;
                }
            }
        }
        float lowest = float.MaxValue;
        var sideways = new float[count + 1];
        for (int k = 0; k < s.Count; k++)
            for (int i = 0; i <= count; i++)
            {
                if (i > 0 && k >= from) lowest = MathF.Min(lowest, s[k][i].Y);
                sideways[i] = MathF.Max(sideways[i], MathF.Abs(s[k][i].X));
            }
        return new Metrics(maxGap, minOrderGap, lowest, maxAccel, reversals, sideways);
    }

    public static TheoryData<string, float, float[]> Drives => new()
    {
        { "6 u/s at 60 fps", 6f, [1f / 60f] },
        { "12 u/s at 60 fps", 12f, [1f / 60f] },
        { "20 u/s at 60 fps", 20f, [1f / 60f] },
        { "12 u/s at 30 fps", 12f, [1f / 30f] },
        { "12 u/s at 144 fps", 12f, [1f / 144f] },
        { "12 u/s at uneven frames", 12f, [0.011f, 0.023f, 0.016f, 0.041f, 0.007f, 0.019f] },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Carts_follow_a_swerving_vehicle_smoothly_in_order(string name, float speed, float[] frameTimes)
    {
        using var w = new TestWorld();
        KinematicTestBody.Install(w.World);
        const int count = 10;
        var (carts, _, hitch, _) = BuildTrain(count, speed);
        var recorder = new GameObject("recorder").AddComponent<Recorder>();
        recorder.tracked = [hitch, .. carts];

        // Six seconds of driving: several full swerves.
        float t = 0f;
        int f = 0;
        while (t < 6f)
        {
            float dt = frameTimes[f++ % frameTimes.Length];
            w.Frames(1, dt);
            t += dt;
        }

        var m = Measure(recorder, count);
        _out.WriteLine($"{name}: {m}");

        // Tied one behind the other, in order, never stretched beyond the offset plus the chase's lag.
        Assert.True(m.MinOrderGap > 1f, $"carts bunched or swapped: gap along the track {m.MinOrderGap}");
        Assert.True(m.MaxGap < Offset.Length() + 0.11f * speed + 0.5f, $"train stretched to {m.MaxGap}");
        m.AssertSmooth();
    }

    [Fact]
    public void After_a_sudden_stop_carts_settle_without_swinging_back()
    {
        using var w = new TestWorld();
        KinematicTestBody.Install(w.World);
        const int count = 6;
        var (carts, _, hitch, driver) = BuildTrain(count, 15f);
        driver.amplitude = 0f;
        w.Host.RunFor(2f, TestWorld.Frame);
        driver.speed = 0f;

        var last = carts.Select(c => c.Position.Z).ToArray();
        for (int f = 0; f < 120; f++)
        {
            w.Frames(1);
            for (int i = 0; i < count; i++)
            {
                float z = carts[i].Position.Z;
                Assert.True(z >= last[i] - 1e-4f, $"cart {i} moved backwards at frame {f}: {last[i]} -> {z}");
                float target = (i == 0 ? hitch.Position.Z : carts[i - 1].Position.Z) + Offset.Z;
                Assert.True(z <= target + 1e-4f, $"cart {i} overshot its place: {z} > {target}");
                last[i] = z;
            }
        }
        // Two seconds after the stop the train stands at its spacing.
        for (int i = 0; i < count; i++)
        {
            float ahead = i == 0 ? hitch.Position.Z : carts[i - 1].Position.Z;
            Assert.Equal(-Offset.Z, ahead - carts[i].Position.Z, 2);
        }
    }

    [Fact]
    public void Live_chases_stay_bounded_also_while_paused_and_the_steady_chase_allocates_nothing()
    {
        using var w = new TestWorld();
        KinematicTestBody.Install(w.World);
        const int count = 20;
        BuildTrain(count, 12f);
        w.Host.RunFor(1f, TestWorld.Frame);
        var manager = TweenManager.Of(w.World);
        // One chase a frame lives 0.2 s: about a dozen per cart at 60 fps.
        int perCart = (int)MathF.Ceiling(0.2f / Time.FixedDeltaTime) + 2;
        Assert.InRange(manager.ActiveCount, count, count * perCart);

        w.World.Clock.TimeScale = 0f;
        w.Frames(600);
        Assert.InRange(manager.ActiveCount, count, count * perCart);
        w.World.Clock.TimeScale = 1f;

        w.Host.RunFor(1f, TestWorld.Frame);
        long allocated = SteadyAllocation.Measure(() => w.Host.RunFor(2f, TestWorld.Frame), out var report);
        Assert.True(allocated == 0, $"{report} (120 frames of chasing each)");
    }

    /// <summary>
    /// The newest chase decides: without a start delay it overrules the older ones from its first step, so a cart
    /// keeps only it (the physics steps advance one chase a cart); with a delay the older ones still move the cart
    /// while the newest waits, so they run on.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.1f, false)]
    public void A_cart_keeps_older_chases_only_while_a_start_delay_needs_them(float delay, bool onePerCart)
    {
        using var w = new TestWorld();
        KinematicTestBody.Install(w.World);
        const int count = 10;
        var (_, inertias, _, _) = BuildTrain(count, 12f);
        foreach (var i in inertias) i.delay = delay;
        w.Host.RunFor(1f, TestWorld.Frame);
        int live = TweenManager.Of(w.World).ActiveCount;

        if (onePerCart) Assert.Equal(count, live);
        else Assert.InRange(live, 3 * count, count * ((int)MathF.Ceiling((delay + 0.2f) / Time.FixedDeltaTime) + 2));
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(16f)]
    public void Physical_carts_on_the_track_follow_without_sinking_passing_or_shaking(float speed)
    {
        using var w = new TestWorld();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 100f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 260f);

        const int count = 8;
        var (carts, _, hitch, driver) = BuildTrain(count, speed, physical: true);
        driver.amplitude = 2.5f;
        hitch.LocalPosition = new Vector3(0f, 0.5f, -1f);
        var recorder = new GameObject("recorder").AddComponent<Recorder>();
        recorder.tracked = [hitch, .. carts];

        float leastUpright = 1f;
        for (int f = 0; f < 360; f++)
        {
            w.Frames(1);
            foreach (var c in carts) leastUpright = MathF.Min(leastUpright, Vector3.Dot(c.Up, Vector3.UnitY));
        }

        var m = Measure(recorder, count);
        _out.WriteLine($"{speed} u/s with physics: {m}, least upright {leastUpright:F4}");
        Assert.True(leastUpright > 0.98f, $"a cart tipped over: up·Y {leastUpright}");
        Assert.True(m.LowestY > 0.4f, $"a cart sank into the track: y {m.LowestY}");
        Assert.True(m.MinOrderGap > 1.45f, $"carts ran into each other: gap along the track {m.MinOrderGap}");
        Assert.True(m.MaxGap < Offset.Length() + 0.11f * speed + 0.6f, $"train stretched to {m.MaxGap}");
        m.AssertSmooth();
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.1f, 0.3f)]
    public void When_the_cart_ahead_is_destroyed_the_chase_ends_within_one_chase_length(float delay, float duration)
    {
        using var w = new TestWorld();
        KinematicTestBody.Install(w.World);
        var (carts, inertias, _, _) = BuildTrain(3, 10f);
        foreach (var i in inertias) { i.delay = delay; i.animationDuration = duration; }
        w.Host.RunFor(1f, TestWorld.Frame);
        var body = carts[2].GetComponent<KinematicTestBody>()!;

        EngineObject.Destroy(carts[1].GameObject);
        w.Frames(1);
        int calls = body.MoveCalls;
        w.Host.RunFor(delay + duration + 0.05f, TestWorld.Frame);
        Assert.True(body.MoveCalls > calls, "the chases already running play out");
        calls = body.MoveCalls;
        w.Host.RunFor(0.5f, TestWorld.Frame);
        Assert.Equal(calls, body.MoveCalls);
        Assert.True(carts[0].GetComponent<KinematicTestBody>()!.MoveCalls > 0);
    }
}
