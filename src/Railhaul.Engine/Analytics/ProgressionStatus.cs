namespace Railhaul.Engine.Analytics;

/// <summary>Stage of a progression (a level, a world) reported to the progression service.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
