/// <summary>How an <see cref="OnGetDamage"/> finds the handler of its hits: the first ancestor with one, or the first with a tag.</summary>
public enum OnGetDamageType
{
    GetComponent = 0,
    GameTag = 1,
}
