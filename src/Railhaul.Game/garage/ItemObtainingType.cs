/// <summary>How a vehicle is obtained; the garage has one grid for <see cref="Random"/> and one for <see cref="FillBox"/> vehicles.</summary>
public enum ItemObtainingType
{
    Common = 0,
    Random = 1,
    FillBox = 2,
}
