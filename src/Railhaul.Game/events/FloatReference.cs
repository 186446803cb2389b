/// <summary>A float that is either a constant or the value of a <see cref="FloatVariable"/>.</summary>
[Serializable]
public class FloatReference
{
    public bool UseConstant = true;
    public float ConstantValue;
    public FloatVariable? Variable;

    public FloatReference() { }

    public FloatReference(float value) => ConstantValue = value;

    /// <summary>The constant, or the variable's value.</summary>
    public float Value
    {
        get
        {
            if (UseConstant) return ConstantValue;
            if (!Variable.IsAlive()) throw new InvalidOperationException("A FloatReference set to use a variable has no FloatVariable");
            return Variable.Value;
        }
    }

    public static implicit operator float(FloatReference reference) => reference.Value;
}
