/// <summary>
/// Shows value changes as <see cref="ValuePop"/>s that ride on <see cref="anchor"/> (a cart, so the figure stays
/// with what earned it). It keeps at most <see cref="poolSize"/> pops, made the first time they are needed and
/// reused after that: a free one if there is one, otherwise the one shown longest ago.
/// </summary>
public sealed class ValuePopSpawner : Component
{
    /// <summary>Template of one pop: an object with a <see cref="ValuePop"/>; its position is its place over the anchor.</summary>
    public GameObject? popPrefab;
    /// <summary>What the pops ride on; this object when empty.</summary>
    public Transform? anchor;
    public int poolSize = 3;
    /// <summary>Shown for a change of 0 (nothing when empty), so a change that earns nothing can still say what happened.</summary>
    public string zeroText = "";

    private readonly List<ValuePop> _pool = new(3);

    /// <summary>How many pops exist so far.</summary>
    public int PoolCount => _pool.Count;

    /// <summary>The pops made so far, in the order they were made.</summary>
    public IReadOnlyList<ValuePop> Pops => _pool;

    /// <summary>Pops up the change <paramref name="value"/> ("+N", "-N"; <see cref="zeroText"/> for 0).</summary>
    public void Pop(int value)
    {
        if (value == 0 && zeroText.Length == 0) return;
        var pop = Take();
        if (!pop.IsAlive()) return;
        if (value == 0) pop.ShowText(zeroText, pop.gainColor);
        else pop.Show(value);
    }

    private ValuePop? Take()
    {
        for (int i = _pool.Count - 1; i >= 0; i--)
            if (!_pool[i]) _pool.RemoveAt(i);
        for (int i = 0; i < _pool.Count; i++)
            if (!_pool[i].IsShowing) return _pool[i];
        if (_pool.Count < Math.Max(1, poolSize))
        {
            if (!popPrefab) { Log.Error($"ValuePopSpawner on '{Name}' has no pop template"); return null; }
            var go = Instantiate(popPrefab!, anchor ? anchor! : Transform, worldPositionStays: false);
            var made = go.GetComponent<ValuePop>();
            if (!made) { Log.Error($"ValuePopSpawner on '{Name}': the pop template has no ValuePop"); Destroy(go); return null; }
            _pool.Add(made!);
            return made;
        }
        // All busy: the one furthest through its show starts again.
        var oldest = _pool[0];
        for (int i = 1; i < _pool.Count; i++)
            if (_pool[i].Progress > oldest.Progress) oldest = _pool[i];
        return oldest;
    }
}
