using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Hosting;

/// <summary>
/// The components that receive one per-tick callback, in registration order. Removal during iteration
/// leaves a hole that is compacted after the pass; additions during a pass wait for the next pass.
/// </summary>
internal sealed class CallbackList
{
    private Component?[] _items = new Component?[64];
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private int _iterating;
    private bool _holes;

    public int Count => _index.Count;

    public void Add(Component c)
    {
        if (_index.ContainsKey(c)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        _index[c] = _count;
        _count++;
    }

    public void Remove(Component c)
    {
        if (!_index.Remove(c, out int slot)) return;
        _items[slot] = null;
        _holes = true;
        if (_iterating == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on every component in the list, through a struct call: no delegate between the loop and the callback.</summary>
    public void ForEach<TCall>(TCall call) where TCall : struct, IComponentCall
    {
        _iterating++;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if ((object?)c is null) continue; // a hole left by Remove, not a liveness test
                call.Call(c);
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _holes) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if ((object?)c is null) continue;
            _items[w] = c;
            _index[c] = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}

/// <summary>A per-tick call made by <see cref="CallbackList.ForEach{TCall}"/>.</summary>
internal interface IComponentCall
{
    void Call(Component c);
}
