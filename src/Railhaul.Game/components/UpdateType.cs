/// <summary>The engine moment in which a component does its per-tick work.</summary>
public enum UpdateType
{
    Update = 0,
    Late = 1,
    Fixed = 2,
}
