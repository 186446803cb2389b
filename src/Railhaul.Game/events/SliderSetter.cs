using Railhaul.Engine.UI;

/// <summary>Mirrors a <see cref="FloatVariable"/> on a UI slider every frame.</summary>
public class SliderSetter : Component
{
    public Slider? Slider;
    public FloatVariable? Variable;

    protected override void Update()
    {
        if (Slider.IsAlive() && Variable.IsAlive()) Slider.Value = Variable.Value;
    }
}
