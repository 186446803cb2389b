using Railhaul.Engine.Input;

/// <summary>
/// Tells tablet-shaped screens from phone-shaped ones once, before the first frame: wider than the
/// 1080×1920 reference portrait (9:16) is a tablet, 9:16 or narrower a phone; any landscape screen is a tablet.
/// </summary>
public class ScreenManager : Component
{
    public InspectorEvent onDeviceTablet = new();
    public InspectorEvent onDevicePhone = new();
    // Fixed: the reference portrait screen, not authored.
    private readonly float width = 1080f;
    private readonly float height = 1920f;

    protected override void Start() => CheckTableness();

    public void CheckTableness()
    {
        float aspect = (float)Screen.Width / Screen.Height;
        if (aspect > width / height) onDeviceTablet.Invoke();
        else onDevicePhone.Invoke();
    }
}
