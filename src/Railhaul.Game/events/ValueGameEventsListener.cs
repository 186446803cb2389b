/// <summary>
/// Answers a value channel through its entries: registers every entry with the entry's own channel while enabled
/// (see <see cref="BaseGameEventsListener"/> for when). An entry without a channel is reported and skipped.
/// </summary>
public abstract class ValueGameEventsListener<TData> : BaseGameEventsListener where TData : class, IChannelEntry
{
    public TData[] gameEventDatas = Array.Empty<TData>();

    protected override void RegisterAll() => RegisterEntries(gameEventDatas);

    protected override void UnRegisterAll() => UnregisterEntries(gameEventDatas);
}
