/// <summary>A float shared through a data asset by everything that refers to it; it outlives scene changes. No event on change.</summary>
public class FloatVariable : DataAsset
{
    public float Value;

    public void SetValue(float value) => Value = value;

    public void SetValue(FloatVariable value) => Value = value.Value;

    public void ApplyChange(float amount) => Value += amount;

    public void ApplyChange(FloatVariable amount) => Value += amount.Value;
}
