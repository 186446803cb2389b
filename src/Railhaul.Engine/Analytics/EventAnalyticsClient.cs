using System.Globalization;
using System.Text.Json;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// Client of the event service: named events with a dictionary of properties.
/// Outbox: <c>analytics/events.jsonl</c> in the data folder; records look like
/// <c>{"id":…,"time":…,"session":…,"name":"Level Started","properties":{"level":0}}</c>.
/// Set <see cref="ServerAddress"/>, <see cref="AnalyticsClient.LoggingEnabled"/> and <see cref="AutomaticSessionEvents"/>, then <see cref="Initialize"/>.
/// </summary>
public sealed class EventAnalyticsClient : AnalyticsClient
{
    public const string OutboxFileName = "events.jsonl";
    public const string SessionStartedEvent = "Session Started";

    private static readonly Dictionary<string, object?> s_noProperties = new();
    private string _key = "";
    private bool _sessionStarted;

    public EventAnalyticsClient(string dataDirectory, World? world = null, AnalyticsDeliveryOptions? options = null)
        : base("events", dataDirectory, OutboxFileName, world, options) { }

    /// <summary>The client of the current world, created on first use over its data folder.</summary>
    public static EventAnalyticsClient Default
        => World.Current.GetOrAddService(w => new EventAnalyticsClient(w.PersistentDataPath, w));

    /// <summary>Where batches go; read by <see cref="Initialize"/>. Null or empty: events stay in the outbox.</summary>
    public string? ServerAddress { get; set; }

    /// <summary>Records "Session Started" when the client is first initialised.</summary>
    public bool AutomaticSessionEvents { get; set; }

    public bool IsInitialized { get; private set; }

    protected override string CurrentKey => _key;

    /// <summary>Initialises with the API key (32 lowercase hexadecimal digits); calling again applies changed settings.</summary>
    public void Initialize(string apiKey)
    {
        Uri? address = null;
        if (!AnalyticsEndpoint.TryParseAddress(ServerAddress, out address))
            Notice(Diagnostics.LogLevel.Error, "the server address is not an absolute http or https address; events stay in the outbox");
        if (!AnalyticsEndpoint.IsValidKey(apiKey))
        {
            // Never echo the text: it may be a real key with a typo.
            Notice(Diagnostics.LogLevel.Error, "the API key is not 32 lowercase hexadecimal digits; events stay in the outbox");
            address = null;
        }
        _key = apiKey ?? "";
        IsInitialized = true;
        ConfigureDelivery(address, _key);
        if (AutomaticSessionEvents && !_sessionStarted)
        {
            _sessionStarted = true;
            LogEvent(SessionStartedEvent, s_noProperties);
        }
        FlushNotices();
    }

    /// <summary>
    /// Records one event. Property values may be whole numbers, floating-point numbers, booleans, texts or null;
    /// other values are written as their text.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object?> properties)
    {
        Record($"'{name}'", w =>
        {
            w.WriteString("name", name);
            w.WriteStartObject("properties");
            foreach (var (key, value) in properties) WriteProperty(w, key, value);
            w.WriteEndObject();
        });
    }

    private static void WriteProperty(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case short s: w.WriteNumber(key, s); break;
            case byte by: w.WriteNumber(key, by); break;
            case uint ui: w.WriteNumber(key, ui); break;
            case ulong ul: w.WriteNumber(key, ul); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            case float or double: w.WriteNull(key); break; // JSON has no NaN or infinity
            case string text: w.WriteString(key, text); break;
            case Enum e: w.WriteString(key, e.ToString()); break;
            case IFormattable f: w.WriteString(key, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, value.ToString()); break;
        }
    }
}
