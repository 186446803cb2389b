using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Hosting;

/// <summary>
/// Owns the loop of one world. The desktop build calls <see cref="RunFrame"/> with the measured frame time;
/// tests and headless runs call it with an exact step. Nothing else decides the order of a frame.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost(World? world = null)
    {
        World = world ?? new World();
        World.MakeCurrent();
    }

    public World World { get; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. The order:
    /// <list type="number">
    /// <item>Clock: unscaled delta clamped to <c>MaxFrameDelta</c>; game delta = that × time scale.</item>
    /// <item><see cref="SystemPhase.Input"/> modules (device input, pointer events).</item>
    /// <item>Start of every component enabled since the last frame.</item>
    /// <item>Physics steps that are due (fixed-step accumulator, at most <c>MaxStepsPerFrame</c>; the backlog
    ///   beyond is dropped). Each step: every-step callbacks, routines waiting for a step,
    ///   <see cref="SystemPhase.PhysicsStep"/> modules (step tweens), <see cref="SystemPhase.PhysicsWorld"/> (the physics world and its contacts).</item>
    /// <item>Every-frame callbacks.</item>
    /// <item>Routines waiting on frames, seconds or conditions.</item>
    /// <item>Delayed calls by name that are due.</item>
    /// <item><see cref="SystemPhase.Frame"/> modules (frame tweens).</item>
    /// <item>After-frame callbacks.</item>
    /// <item><see cref="SystemPhase.LateFrame"/> modules (virtual cameras).</item>
    /// <item>Deferred destruction (due timed destructions, then everything destroyed this frame).</item>
    /// <item>Queued scene loads and unloads; their operations report done from here on.</item>
    /// <item>The preference store's changes of the frame, written as one atomic replacement of its file.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        var w = World;
        w.MakeCurrent();
        var clock = w.Clock;
        var life = w.Lifecycle;

        float raw = Math.Clamp(unscaledDelta, 0f, clock.MaxFrameDelta);
        float scaled = raw * clock.TimeScale;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = raw;
        clock.FrameDeltaTime = scaled;
        clock.UnscaledTime += raw;
        double frameStartTime = clock.GameTime;

        RunSystems(SystemPhase.Input, scaled);
        life.RunStarts();

        // Physics steps: the accumulator runs on game time; a stall is never replayed beyond the cap.
        float step = clock.FixedDeltaTime;
        clock.FixedAccumulator += scaled;
        int steps = 0;
        while (clock.FixedAccumulator + 1e-7 >= step && steps < clock.MaxStepsPerFrame)
        {
            clock.FixedAccumulator -= step;
            steps++;
            clock.InFixedStep = true;
            clock.FixedTime += step;
            clock.GameTime = Math.Min(clock.FixedTime, frameStartTime + scaled);
            life.RunFixedUpdates();
            w.Routines.RunFixedStep();
            RunSystems(SystemPhase.PhysicsStep, step);
            RunSystems(SystemPhase.PhysicsWorld, step);
            clock.InFixedStep = false;
        }
        if (clock.FixedAccumulator >= step)
        {
            // Drop the backlog, and move the step clock past it too: otherwise step time lags game time for good
            // and every later physics step reports a time before its own frame.
            double kept = clock.FixedAccumulator % step;
            clock.FixedTime += clock.FixedAccumulator - kept;
            clock.FixedAccumulator = kept;
        }

        clock.GameTime = frameStartTime + scaled;
        life.RunUpdates();
        w.Routines.RunFrame();
        w.DelayedCalls.Run();
        RunSystems(SystemPhase.Frame, scaled);
        life.RunLateUpdates();
        RunSystems(SystemPhase.LateFrame, scaled);
        w.RunDestroys();
        w.Scenes.ProcessPending();
        // Last, so that everything the frame stored (a payout and the level it passed) reaches the disk together.
        w.Preferences.Flush();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void RunFrames(int frames, float delta)
    {
        for (int i = 0; i < frames; i++) RunFrame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds, float delta)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    private void RunSystems(SystemPhase phase, float dt)
    {
        var list = World.SystemsAt(phase);
        for (int i = 0; i < list.Count; i++) list[i].Run(dt);
    }

    public void Dispose()
    {
        // Objects go first, with their callbacks, while the modules they may call on are still there.
        var current = World.HasCurrent ? World.Current : null;
        World.MakeCurrent();
        try
        {
            World.Scenes.DestroyEverything();
        }
        catch (Exception e)
        {
            Log.Error($"Shutting the world down: {e.Message}");
        }
        finally
        {
            if (current is not null && !ReferenceEquals(current, World)) current.MakeCurrent();
        }
        foreach (var phase in Enum.GetValues<SystemPhase>())
            foreach (var s in World.SystemsAt(phase).ToArray())
                if (s is IDisposable d) d.Dispose();
        // What the shutdown itself stored (OnDisable, OnDestroy) goes with the rest.
        World.Preferences.Flush(evenAfterFailure: true);
        World.ClearCurrent(World);
    }
}
