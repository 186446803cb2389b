/// <summary>An entry of a listener that knows its own channel, so one listener type serves every value channel.</summary>
public interface IChannelEntry
{
    /// <summary>False when scene data left the entry without a live channel.</summary>
    bool HasChannel { get; }

    void Register();

    void Unregister();
}
