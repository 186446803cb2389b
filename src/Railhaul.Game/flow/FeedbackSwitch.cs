/// <summary>The player's on/off settings a <see cref="SettingToggle"/> can show and flip.</summary>
public enum FeedbackSwitch
{
    Sound,
    Music,
    Vibration,
}
