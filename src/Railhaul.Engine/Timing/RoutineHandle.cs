namespace Railhaul.Engine.Timing;

/// <summary>A started routine. The generation makes a stale handle harmless once its slot is reused.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
