using System.Diagnostics;
using Raylib_cs;
using Railhaul.Desktop.Rendering;

namespace Railhaul.Desktop;

/// <summary>
/// What a window run with <c>--frames N</c> reports at its end: the time of update and draw a frame, the frame
/// interval, draw calls and bytes allocated, averaged over the frames after the first ten (which load the scenes).
/// </summary>
internal sealed class FrameMetrics
{
    private const int SkippedFrames = 10;

    private readonly Stopwatch _work = new();
    private double _workTotal, _intervalTotal;
    private long _measured, _drawCallsTotal, _allocatedTotal, _allocatedBefore;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Before the game's frame: the work of this frame starts.</summary>
    public void BeginWork()
    {
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _work.Restart();
    }

    /// <summary>One more frame is drawn (counted before its work ends, as the --frames limit reads it).</summary>
    public void CountFrame() => Frames++;

    /// <summary>Once the frame is drawn and flushed: the work of this frame of <paramref name="deltaTime"/> seconds ends.</summary>
    public void EndWork(float deltaTime, FrameStats stats)
    {
        _work.Stop();
        if (Frames <= SkippedFrames) return;
        _workTotal += _work.Elapsed.TotalMilliseconds;
        _intervalTotal += deltaTime * 1000.0;
        _drawCallsTotal += stats.DrawCalls;
        _allocatedTotal += GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _measured++;
    }

    /// <summary>The report line, or null before any frame was measured.</summary>
    public string? Summary(FrameStats stats)
    {
        if (_measured == 0) return null;
        return $"frames: {Frames}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
               $"update+draw {_workTotal / _measured:0.00} ms/frame, frame interval {_intervalTotal / _measured:0.00} ms, " +
               $"draw calls {_drawCallsTotal / (double)_measured:0.#}/frame ({stats.MeshCalls} mesh, {stats.BatchCalls} 2D; {stats.MeshInstances} meshes), " +
               $"allocated {_allocatedTotal / (double)_measured:0} B/frame";
    }
}
