/// <summary>An axis of the object's rotation.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
