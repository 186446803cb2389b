using Railhaul.Engine.Audio;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Input;

/// <summary>A device that can vibrate; none on the desktop.</summary>
public interface IHaptics
{
    void Vibrate();
}

/// <summary>
/// One short vibration of the device, through the world's <see cref="IHaptics"/>; nothing happens without one (the
/// desktop), or while the player has switched vibration off (<see cref="FeedbackSettings.VibrationOn"/>).
/// </summary>
public static class Haptics
{
    public static void Vibrate()
    {
        if (World.HasCurrent && FeedbackSettings.VibrationOn) World.Current.GetService<IHaptics>()?.Vibrate();
    }
}
