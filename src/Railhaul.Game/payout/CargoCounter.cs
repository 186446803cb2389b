using System.Globalization;
using Railhaul.Engine.UI;

/// <summary>
/// The HUD's train value. In play it follows the train; from the moment the finish counts the train it holds that
/// amount until the next level, though the carts then leave the train one by one as they cross the line.
/// </summary>
public sealed class CargoCounter : Component
{
    public Text? text;

    private bool _held;

    public bool IsHeld => _held;

    /// <summary>The train's value changed (ignored while held).</summary>
    public void SetTrainValue(int value)
    {
        if (!_held) Write(value);
    }

    /// <summary>The finish counted the train: show that and hold it.</summary>
    public void Hold(int counted)
    {
        _held = true;
        Write(counted);
    }

    /// <summary>A new level: follow the train again, starting from 0.</summary>
    public void Release()
    {
        _held = false;
        Write(0);
    }

    private void Write(int value)
    {
        if (text.IsAlive()) text.text = value.ToString(CultureInfo.CurrentCulture);
    }
}
