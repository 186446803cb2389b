/// <summary>How an <see cref="HpUIController"/> shows hit points.</summary>
public enum HpBarType
{
    SeparateIcon = 0,
}
