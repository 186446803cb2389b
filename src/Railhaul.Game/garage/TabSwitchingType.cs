/// <summary>How a <see cref="TabButton"/> shows that it is selected.</summary>
public enum TabSwitchingType
{
    Sprite = 0,
    Color = 1,
}
