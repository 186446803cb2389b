/// <summary>
/// Answers a value channel through its entries: registers every entry with the entry's own channel while enabled
/// (see <see cref="BaseGameEventsListener"/> for when). An entry without a channel is reported and skipped.
/// </summary>
public abstract class ValueGameEventsListener<TData> : BaseGameEventsListener where TData : class, IChannelEntry
{
    public TData[] gameEventDatas = Array.Empty<TData>();

    protected override void RegisterAll()
    {
        for (int i = 0; i < gameEventDatas.Length; i++)
        {
            var e = gameEventDatas[i];
            if (e is null) continue;
            if (e.HasChannel) e.Register();
            else ReportMissingChannel(i);
        }
    }

    protected override void UnRegisterAll()
    {
        foreach (var e in gameEventDatas)
            if (e is not null && e.HasChannel) e.Unregister();
    }
}
