/// <summary>
/// Base of listener components with entries: registers all entries when enabled and unregisters them when disabled,
/// or, with <see cref="toStayEnabledIfDisabled"/>, only when destroyed (a listener on a hidden object keeps answering).
/// </summary>
public abstract class BaseGameEventsListener : Component
{
    /// <summary>Kept in scene data; nothing reads it.</summary>
    public bool debug;

    public bool toStayEnabledIfDisabled;

    protected abstract void RegisterAll();

    protected abstract void UnRegisterAll();

    protected override void OnEnable() => RegisterAll();

    protected override void OnDisable()
    {
        if (!toStayEnabledIfDisabled) UnRegisterAll();
    }

    // Unregistering twice does nothing, so this also covers a flag switched off after the last disable:
    // a destroyed listener never stays registered.
    protected override void OnDestroy() => UnRegisterAll();

    /// <summary>Registers every entry with its own channel; an entry without one is reported and skipped.</summary>
    protected void RegisterEntries<TEntry>(TEntry[] entries) where TEntry : class, IChannelEntry
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is null) continue;
            if (e.HasChannel) e.Register();
            else ReportMissingChannel(i);
        }
    }

    protected static void UnregisterEntries<TEntry>(TEntry[] entries) where TEntry : class, IChannelEntry
    {
        foreach (var e in entries)
            if (e is not null && e.HasChannel) e.Unregister();
    }

    /// <summary>Logs an entry without a channel once per walk instead of failing the whole enable.</summary>
    protected void ReportMissingChannel(int index)
        => Log.Error($"{GetType().Name} on '{GameObject.Name}': entry {index} names no event channel; it is skipped");
}
