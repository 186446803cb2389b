using Event_System;

/// <summary>
/// Lets a portal's contact rule report the cargo it changed: <see cref="BeforeTransform"/> goes before the portal's
/// transform in the same call list and <see cref="AfterTransform"/> after it. The cart's own <see cref="CartFeedback"/>
/// raises its events (pop, bump, sound on the cart); <see cref="onChanged"/> is for the portal's own effect.
/// </summary>
public sealed class PortalFeedback : Component
{
    /// <summary>The portal changed a cart's cargo; the argument is the change of that cart's value.</summary>
    public IntEvent onChanged = new();

    private CartFeedback? _pending;

    public void BeforeTransform(GameObject go)
    {
        _pending = go ? go.GetComponent<CartFeedback>() : null;
        if (_pending.IsAlive()) _pending.Mark();
    }

    public void AfterTransform(GameObject go)
    {
        var pending = _pending;
        _pending = null;
        if (!pending.IsAlive() || !go || !ReferenceEquals(pending.GameObject, go)) return;
        if (pending.TryReportCargoChange(out int change)) onChanged.Invoke(change);
    }
}
