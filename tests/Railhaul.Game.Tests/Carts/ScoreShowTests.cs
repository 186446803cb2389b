/*
 * Checks the show at the finish line: the money counts up in step with the arrow, passed steps
 * tick, and a train that earned something gets one celebration. Finish builds a scale of steps
 * with Score and ScoreShow on one object and collects the show's events in lists. The test
 * registers a SoundLog as the audio player before building it, couples a train, reports a cart and
 * then the vehicle to Score, and runs time in stages: before the rise, through it, and well after
 * it.
 */
using System.Numerics;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;

namespace Railhaul.Game.Tests.Carts;

/// <summary>What the finish shows and plays while it counts: ticks, the count itself, the celebration.</summary>
public sealed class ScoreShowTests
{
    /// <summary>
    /// A finish with its own train. Its lists keep event values in the order raised, so order and
    /// repeats can both be checked.
    /// </summary>
    private sealed class Finish
    {
        public readonly TrainScene Train = new();
        public readonly Score Score;
        public readonly ScoreShow Show;
        public readonly GameObject Arrow;
        public readonly ParticleSystem Burst;
        public readonly List<int> Counted = new(), Remaining = new(), Started = new();
        public readonly List<GameObject> Tops = new();

        public Finish(int steps)
        {
            var finish = new GameObject("finish");
            Score = finish.AddComponent<Score>();
            Score.liftingDuration = 1.2f;
            Score.ease = Ease.OutCubic;
            for (int i = 0; i < steps; i++)
            {
                var step = new GameObject($"step {i}");
                // Steps are half a unit apart from height 1, so step 4 lies at height 3; the
                // halfway check below relies on this spacing.
                step.Transform.Position = new Vector3(0f, 1f + 0.5f * i, 20f);
                step.AddComponent<ScoreElement>();
                Score.allPrefabs.Add(step);
            }
            // The arrow waits at the lowest step, as on the shipped scale.
            Arrow = new GameObject("arrow");
            Arrow.Transform.Position = new Vector3(-2f, 1f, 20f);
            Score.arrow = Arrow;
            finish.AddComponent<AudioSource>();
            // Neither self-starting nor looping, so live particles can be taken as proof that the
            // celebration fired.
            Burst = new GameObject("burst").AddConfigured<ParticleSystem>(p => { p.playOnAwake = false; p.loop = false; });
            Show = finish.AddConfigured<ScoreShow>(s =>
            {
                s.finishSound = new AudioClip("sounds/finish.wav");
                s.tickSound = new AudioClip("sounds/tick.wav");
                s.celebrateSound = new AudioClip("sounds/celebrate.wav");
                s.celebration.Add(Burst);
            });
            Show.onCounted.AddListener(Counted.Add);
            Show.onTrainRemaining.AddListener(Remaining.Add);
            Show.onCountStarted.AddListener(Started.Add);
            Show.onTopStepReached.AddListener(Tops.Add);
        }
    }

    /// <summary>
    /// The step reached is the earned amount divided by 20, rounded down and capped at the last
    /// index: 80 gives 4, 300 would give 15 but stops at 9, and 10 gives 0.
    /// </summary>
    public static TheoryData<ItemType[], int, int> Trains => new()
    {
        // cargo, steps on the scale, step reached
        { [ItemType.Ore, ItemType.Ore, ItemType.Ore, ItemType.Gold], 10, 4 },     // 80 with steps of 20
        { [ItemType.Diamond, ItemType.Diamond, ItemType.Diamond], 10, 9 },          // 300: beyond the scale, the top step
        { [ItemType.Ore], 10, 0 },                                                   // 10: the lowest step, where the arrow waits
        { [], 10, 0 },                                                               // the vehicle alone
    };

    [Theory]
    [MemberData(nameof(Trains))]
    public void The_count_follows_the_arrow_ticks_each_step_it_passes_and_celebrates_only_a_train_that_earned(ItemType[] cargo, int steps, int reached)
    {
        using var w = new TestWorld();
        var sounds = new SoundLog();
        w.World.SetService<IAudioPlayer>(sounds);
        var f = new Finish(steps);
        var carts = f.Train.Couple(cargo);
        w.Frames(1);
        // An empty train has no cart to report, so its earned amount stays 0.
        if (carts.Length > 0) f.Score.OnCartTouchFinish(carts[0].GameObject);
        int earned = f.Score.CurrentEarnedMoney;

        f.Score.TouchPlayer(f.Train.Vehicle);
        f.Score.TouchPlayer(f.Train.Vehicle);   // another collider of the vehicle
        Assert.Equal(1, sounds.Count("sounds/finish.wav"));
        // This 0.9 s and the 1.5 s below make 2.4 s, enough for the 1.2 s lift once it begins.
        w.Host.RunFor(0.9f, TestWorld.Frame);
        Assert.Empty(f.Counted);                // nothing counts before the rise

        // Pairs each counted amount with the arrow's height at that moment, for the halfway check.
        var arrowAtCount = new List<(float Y, int Counted)>();
        f.Show.onCounted.AddListener(c => arrowAtCount.Add((f.Arrow.Transform.Position.Y, c)));
        w.Host.RunFor(1.5f, TestWorld.Frame);

        Assert.Equal([earned], f.Started);
        // Up only, ending on the earned amount, with the train's value draining into it.
        Assert.Equal(earned, f.Counted[^1]);
        // Strictly rising, so a repeated amount fails too. A single entry has no pair to compare
        // and passes, as with an empty train.
        Assert.True(f.Counted.Zip(f.Counted.Skip(1)).All(p => p.Second > p.First), string.Join(", ", f.Counted));
        Assert.Equal(f.Counted.Select(c => earned - c), f.Remaining);
        if (reached > 0)
        {
            Assert.True(f.Counted.Count > 10, $"the count moved in only {f.Counted.Count} steps");
            // Counted in step with the arrow: halfway up, about half the amount.
            var half = arrowAtCount.First(a => a.Y >= 1f + 0.25f * reached);
            // With 80 earned and step 4 reached, the arrow is halfway at height 2, where the count
            // must lie between 32 and 48.
            Assert.InRange(half.Counted, earned * 0.4, earned * 0.6);
        }

        int ticks = sounds.Count("sounds/tick.wav");
        // At least one tick if the arrow climbs and at most one per step climbed; steps passed
        // close together may share one. At step 0 the range is 0 to 0.
        Assert.InRange(ticks, Math.Min(reached, 1), reached);
        Assert.Equal([f.Score.allPrefabs[reached]], f.Tops);
        bool celebrates = earned > 0;
        Assert.Equal(celebrates ? 1 : 0, sounds.Count("sounds/celebrate.wav"));
        // Checked soon after the rise, while the burst's particles are still alive.
        Assert.Equal(celebrates, f.Burst.ParticleCount > 0);
        if (celebrates)
            Assert.True(Vector3.Distance(f.Burst.Transform.Position, f.Score.allPrefabs[reached].Transform.Position) < 2f,
                "the celebration fired away from the reached step");

        // Nothing more afterwards, however long the finish stays.
        w.Host.RunFor(3f, TestWorld.Frame);
        // Three more seconds would expose a late repeat of the top step, the celebration or a
        // tick.
        Assert.Single(f.Tops);
        Assert.Equal(celebrates ? 1 : 0, sounds.Count("sounds/celebrate.wav"));
        Assert.Equal(ticks, sounds.Count("sounds/tick.wav"));
    }
}
