using Railhaul.Engine.Input;

namespace Vantor_Template
{
    /// <summary>One short vibration of the device (nothing on the desktop).</summary>
    public class Vibration : Component
    {
        public void Vibrate() => Haptics.Vibrate();
    }
}
