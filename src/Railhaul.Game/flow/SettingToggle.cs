using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

/// <summary>
/// A row of the settings panel for one of the player's switches: shows its stored state (<see cref="state"/> reads
/// "ON" or "OFF" on a <see cref="pill"/> of <see cref="onColor"/> or <see cref="offColor"/>) each time it is shown,
/// and <see cref="Toggle"/> (the row's button) flips, stores and applies it at once.
/// </summary>
public sealed class SettingToggle : Component
{
    public FeedbackSwitch setting;
    public Text? state;
    public Image? pill;
    public Color onColor = new(0.2f, 0.78f, 0.35f, 1f);
    public Color offColor = new(0.45f, 0.48f, 0.55f, 1f);

    public bool IsOn => setting switch
    {
        FeedbackSwitch.Sound => FeedbackSettings.SoundOn,
        FeedbackSwitch.Music => FeedbackSettings.MusicOn,
        _ => FeedbackSettings.VibrationOn,
    };

    protected override void OnEnable() => Refresh();

    public void Toggle()
    {
        bool on = !IsOn;
        switch (setting)
        {
            case FeedbackSwitch.Sound: FeedbackSettings.SoundOn = on; break;
            case FeedbackSwitch.Music: FeedbackSettings.MusicOn = on; break;
            default: FeedbackSettings.VibrationOn = on; break;
        }
        // A phone would buzz here to show the switch works; the desktop has nothing to buzz.
        if (setting == FeedbackSwitch.Vibration && on) Haptics.Vibrate();
        Refresh();
    }

    public void Refresh()
    {
        bool on = IsOn;
        if (state.IsAlive()) state.text = on ? "ON" : "OFF";
        if (pill.IsAlive()) pill.color = on ? onColor : offColor;
    }
}
