namespace Railhaul.Bench;

/// <summary>
/// <see cref="FrameWheelsBenchmark"/> in steady state: the same vehicle and train over the same ground, with nothing
/// to couple, pick up or throw on the way, so every frame does the same work.
/// </summary>
public sealed class FrameWheelsSteadyBenchmark : FramePlayBenchmark
{
    public FrameWheelsSteadyBenchmark() : base("frame-wheels-steady", "Level 14", 40f, wheeled: true, steady: true) { }

    public override string Description => $"frame-wheels with nothing new on the way: the frame every frame of the drive costs";
}
