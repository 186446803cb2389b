namespace Railhaul.Bench;

/// <summary>
/// The frame of the hazard level (signal lamps cycling, a crate and a rock fall dropped as the vehicle trips them)
/// with the 60-cart train and nothing to couple or pick up on the way, so what it allocates is the hazards' own.
/// </summary>
public sealed class FrameHazardsBenchmark : FramePlayBenchmark
{
    public FrameHazardsBenchmark() : base("frame-hazards", "Level 15", 40f, wheeled: false, steady: true) { }

    public override string Description => "one frame of the hazard level with a train of 60 carts: lamps cycling, drops tripped (no drawing)";
}
