using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

/// <summary>Moves a UI slider smoothly to a value, through its value property so that its change notifications fire.</summary>
public class SmoothSliderValue : TweenAnimation
{
    public Slider? slider;

    /// <summary>Kills the running slide and slides from the current value to <paramref name="value"/> over <see cref="TweenAnimation.time"/>.</summary>
    public void SetValueSmoothly(float value)
    {
        sequence.Kill();
        if (!slider)
        {
            Log.Error($"SmoothSliderValue on '{GameObject.Name}' has no slider");
            return;
        }
        sequence = Tweens.NewSequence()
            .Append(Tweens.To(new SliderValue(slider!), value, time))
            .SetEase(ease);
    }

    private readonly struct SliderValue(Slider slider) : IFloatAccess
    {
        public object Target => slider;
        public float Value { get => slider.Value; set => slider.Value = value; }
    }
}
