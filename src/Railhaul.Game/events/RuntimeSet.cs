/// <summary>A data asset holding the components of a kind that are enabled now, in the order they were enabled. Empty when loaded.</summary>
public abstract class RuntimeSet<T> : DataAsset where T : class
{
    [NonSerialized] public List<T> Items = new();

    /// <summary>Appends unless already present.</summary>
    public void Add(T thing)
    {
        if (thing is null) return;
        foreach (var item in Items)
            if (ReferenceEquals(item, thing)) return;
        Items.Add(thing);
    }

    /// <summary>Removes if present.</summary>
    public void Remove(T thing)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (!ReferenceEquals(Items[i], thing)) continue;
            Items.RemoveAt(i);
            return;
        }
    }
}

/// <summary>The runtime set of <see cref="Thing"/>s.</summary>
public class ThingRuntimeSet : RuntimeSet<Thing> { }
