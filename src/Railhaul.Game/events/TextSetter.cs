using System.Globalization;
using Railhaul.Engine.UI;

/// <summary>Writes a number (offset, then formatted) or a text into a basic and/or a rich UI text, from inspector events.</summary>
public class TextSetter : Component
{
    public Text? text;
    public RichText? tmpText;

    /// <summary>Format with the shown number as its only argument ("{0} m").</summary>
    public string stringFormat = "{0}";

    /// <summary>Added to numbers before they are shown.</summary>
    public float offset;

    public void SetValue(float value) => ShowNumber(offset + value);

    public void SetValue(int value) => ShowNumber(offset + (float)value);

    /// <summary>Shows <paramref name="value"/> unchanged, without format or offset.</summary>
    public void SetValue(string value)
    {
        if (text.IsAlive()) text.text = value;
        if (tmpText.IsAlive()) tmpText.text = value;
    }

    private void ShowNumber(float x)
    {
        string shown;
        try
        {
            shown = string.Format(CultureInfo.CurrentCulture, stringFormat ?? "{0}", x);
        }
        catch (FormatException)
        {
            Log.Error($"TextSetter on '{GameObject.Name}': stringFormat \"{stringFormat}\" is not a valid format; the text is left as it was");
            return;
        }
        if (text.IsAlive()) text.text = shown;
        if (tmpText.IsAlive()) tmpText.text = shown;
    }
}
