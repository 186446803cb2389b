/// <summary>Turns the object round (forward axis reversed, world up kept up), at most once per <see cref="timeBetweenInvert"/>.</summary>
public class InvertObject : Component
{
    public float timeBetweenInvert = 1f;
    private bool _isAbleToInvert = true;
    public InspectorEvent onFinishInvert = new();

    public void Invert()
    {
        if (!_isAbleToInvert) return;
        Transform.Rotation = EulerMath.LookRotation(-Transform.Forward, Vector3.UnitY);
        _isAbleToInvert = false;
        Invoke(nameof(SetAble), timeBetweenInvert);
        onFinishInvert.Invoke();
    }

    /// <summary>Calls <see cref="Invert()"/> after <paramref name="delay"/> seconds.</summary>
    public void Invert(float delay) => Invoke(nameof(Invert), delay);

    /// <summary>The same turn as <see cref="Invert()"/>, at once.</summary>
    public void SmoothInvert() => Invert();

    private void SetAble() => _isAbleToInvert = true;
}
