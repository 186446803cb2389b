using System.Numerics;
using Railhaul.Bench;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The open garage of a real session (shipped content, the first level loaded, the garage button tapped) makes no
/// garbage frame after frame: while the finger turns the stand, while it swipes the colour carousel to and fro and
/// the carousel settles, and while the garage just stands open with its turntable spinning. Each gesture runs one
/// round unmeasured (pools and lists fill, every path runs once), then the same round measured
/// (up to three times: see <see cref="SteadyAllocation"/>).
/// </summary>
public sealed class GarageAllocationTests : IDisposable
{
    private const int Frames = 120;

    private readonly TempFolder _temp = new("railhaul-garage-alloc-");
    private string _dataDir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    public enum Gesture
    {
        /// <summary>Held on the stand, sweeping 160 px either way, two sweeps a second.</summary>
        TurnTheStand,
        /// <summary>Short slow drags (60 px) either way: the carousel follows the finger and snaps back to its colour.</summary>
        NudgeTheColours,
        /// <summary>Quick 240 px swipes, alternately left and right: each flings the carousel on to the next colour and back.</summary>
        SwipeTheColours,
        Idle,
    }

    [Theory]
    [InlineData(Gesture.TurnTheStand)]
    [InlineData(Gesture.NudgeTheColours)]
    [InlineData(Gesture.SwipeTheColours)]
    [InlineData(Gesture.Idle)]
    public void The_open_garage_allocates_nothing_per_frame(Gesture gesture)
    {
        using var run = new GarageRun(_dataDir);
        run.RunUntilLevelLoaded();
        run.Run(30);
        run.Tap("Garage Button");
        run.Run(60);

        var carousel = GarageRun.Named(run.World, "Colour Carousel").GetComponent<ScrollSnap>()!;
        var turntable = GarageRun.Named(run.World, "Turntable");
        var spin = turntable.GetComponent<RotateByDrag>()!;
        var at = gesture == Gesture.TurnTheStand ? StandOnScreen(turntable) : GarageRun.ScreenCentre(carousel.GameObject);
        var router = run.World.GetService<PointerRouter>()!;

        for (int i = 0; i < Frames; i++) Apply(run, gesture, i, at);

        // What the gesture did, read while it runs (the reads allocate nothing either).
        var panels = new int[Frames];
        var positions = new float[Frames];
        int onStand = 0, round = 1;
        // Rounds of the same gesture (120 frames hold whole rhythms of it), three at most: a one-off growth elsewhere
        // in the session lands in one, garbage made every frame in all of them.
        long bytes = SteadyAllocation.Measure(() =>
        {
            onStand = 0;
            for (int i = 0; i < Frames; i++)
            {
                Apply(run, gesture, round * Frames + i, at);
                panels[i] = carousel.CurrentPanel;
                positions[i] = carousel.Position;
                if (router.PressedObject == turntable && spin.currentConstantRotateSpeed.Y < 1f) onStand++;
            }
            round++;
        }, out string report);

        // A gesture that missed its target would measure an idle garage.
        int changes = 0;
        for (int i = 1; i < Frames; i++) if (panels[i] != panels[i - 1]) changes++;
        bool moved = positions.Any(p => MathF.Abs(p - MathF.Round(p)) > 0.1f);
        switch (gesture)
        {
            case Gesture.TurnTheStand:
                Assert.True(onStand > Frames / 2, $"the finger held the turntable, its own spin faded out, on only {onStand} of {Frames} frames");
                break;
            case Gesture.NudgeTheColours:
                Assert.True(moved && changes == 0, $"the carousel should follow the finger and snap back (moved: {moved}, colour changes: {changes})");
                break;
            case Gesture.SwipeTheColours:
                Assert.True(changes >= 2, $"the swipes changed the centred colour {changes} times");
                break;
            default:
                Assert.False(moved);
                break;
        }
        Assert.True(bytes == 0, $"{gesture}: {report} ({Frames} frames each)");
    }

    /// <summary>Sets the finger for frame <paramref name="i"/> of the gesture and runs the frame.</summary>
    private static void Apply(GarageRun run, Gesture gesture, int i, Vector2 at)
    {
        // Swipes and nudges come in a 40-frame rhythm: a drag, then the finger lifted while the carousel settles;
        // the next one goes the other way.
        int phase = i % 40, dir = (i / 40) % 2 == 0 ? -1 : 1;
        (Vector2 offset, bool down) = gesture switch
        {
            Gesture.TurnTheStand => (new Vector2(160f * MathF.Sin(i * MathF.PI / 15f), 0f), true),
            Gesture.NudgeTheColours => (new Vector2(dir * 4f * Math.Min(phase, 15), 0f), phase < 20),
            Gesture.SwipeTheColours => (new Vector2(dir * 30f * phase, 0f), phase < 8),
            _ => (Vector2.Zero, false),
        };
        if (down) run.Finger.Press(at + offset);
        else run.Finger.Release();
        run.Step();
    }

    /// <summary>Where the stand's model shows on the screen: the turntable's middle, a metre above its disc.</summary>
    private static Vector2 StandOnScreen(Railhaul.Engine.Objects.GameObject turntable)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No main camera");
        var p = camera.WorldToScreenPoint(turntable.Transform.Position + new Vector3(0f, 1f, 0f));
        return new Vector2(p.X, p.Y);
    }
}
