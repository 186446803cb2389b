/// <summary>
/// Switchable base of many template components. While <see cref="IsActive"/> is false a derived component
/// returns at once from its gated operations; the engine's own enabled state is not touched.
/// </summary>
public abstract class DisableableBehaviour : Component
{
    [Saved] protected bool isActive = true;

    protected DisableableBehaviour() { }

    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }
}
