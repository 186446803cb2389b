using System.Buffers;

/// <summary>
/// The registered listeners of an event channel, in registration order, each at most once (by identity).
/// A delivery walks a copy of the list taken when it starts, newest first: a listener registered during the walk
/// waits for the next delivery, one unregistered before its turn is skipped, and none is called twice, whatever the
/// responses register or unregister. The copy comes from a shared pool, so a delivery allocates nothing.
/// </summary>
internal sealed class ChannelListeners<T> where T : class
{
    private readonly List<T> _items = new();
    private int _removals;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => IndexOf(item) >= 0;

    public void Register(T item)
    {
        if (item is null || IndexOf(item) >= 0) return;
        _items.Add(item);
    }

    public void Unregister(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        _items.RemoveAt(i);
        _removals++;
    }

    /// <summary>Calls <paramref name="notify"/> for each listener registered now, from the newest to the oldest.</summary>
    public void Deliver<TArg>(TArg argument, Action<T, TArg> notify)
    {
        int n = _items.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<T>.Shared.Rent(n);
        _items.CopyTo(snapshot);
        int removalsAtStart = _removals;
        try
        {
            for (int i = n - 1; i >= 0; i--)
            {
                var listener = snapshot[i];
                // Only look the listener up again when something was unregistered since the walk began.
                if (_removals != removalsAtStart && IndexOf(listener) < 0) continue;
                notify(listener, argument);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<T>.Shared.Return(snapshot);
        }
    }

    private int IndexOf(T item)
    {
        var items = _items;
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }
}
