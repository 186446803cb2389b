namespace Railhaul.Bench;

/// <summary>
/// The frame of <see cref="FrameLevelBenchmark"/> on the quarry level, whose vehicle runs on four wheel colliders
/// under the car controller (a dynamic body over the bumpy stretch), pulling the same 60-cart train.
/// </summary>
public sealed class FrameWheelsBenchmark : FramePlayBenchmark
{
    public FrameWheelsBenchmark() : base("frame-wheels", "Level 14", 40f, wheeled: true) { }

    public override string Description => $"one frame of the quarry level with the four-wheeled vehicle and a train of {Carts} carts (no drawing)";
}
