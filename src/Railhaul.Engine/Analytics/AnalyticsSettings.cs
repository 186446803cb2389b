using System.Text.Json;
using Railhaul.Engine.Data;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Analytics;

/// <summary>
/// Where the two analytics clients deliver and with which key. Read once per world from, in rising precedence:
/// the built-in defaults, <c>analytics.json</c> in the content folder, <c>analytics.json</c> in the data folder,
/// then the environment variables named below. No server address means events stay in the local outbox.
/// </summary>
public sealed class AnalyticsSettings
{
    public const string FileName = "analytics.json";

    /// <summary>The key the game ships with for the event service.</summary>
    public const string DefaultEventApiKey = "7d2e9a0c5b1f4e83a6c0d9b27f15e4a8";

    public const string EventServerVariable = "RAILHAUL_ANALYTICS_EVENTS_URL";
    public const string EventKeyVariable = "RAILHAUL_ANALYTICS_EVENTS_KEY";
    public const string ProgressionServerVariable = "RAILHAUL_ANALYTICS_PROGRESSION_URL";
    public const string ProgressionKeyVariable = "RAILHAUL_ANALYTICS_PROGRESSION_KEY";

    /// <summary>Settings of the named-event service.</summary>
    public AnalyticsEndpoint Events { get; } = new() { ApiKey = DefaultEventApiKey };

    /// <summary>Settings of the progression service (its key is optional).</summary>
    public AnalyticsEndpoint Progression { get; } = new();

    /// <summary>
    /// The settings of the current world: the ones the host registered, else read on first use from the world's
    /// content folder (if a content library is installed), its data folder and the environment.
    /// </summary>
    public static AnalyticsSettings Current
        => World.Current.GetOrAddService(static w => Load(w.GetService<ContentLibrary>()?.Root, w.PersistentDataPath));

    /// <summary>Reads the settings files and the environment. Bad entries are logged (never with a key's value) and skipped.</summary>
    public static AnalyticsSettings Load(string? contentDirectory, string? dataDirectory, Func<string, string?>? environment = null)
    {
        var lookup = environment ?? Environment.GetEnvironmentVariable;
        // An empty variable counts as not set.
        string? Env(string name)
        {
            var v = lookup(name);
            return string.IsNullOrWhiteSpace(v) ? null : v;
        }
        var s = new AnalyticsSettings();
        if (!string.IsNullOrEmpty(contentDirectory)) s.ReadFile(Path.Combine(contentDirectory, FileName));
        if (!string.IsNullOrEmpty(dataDirectory)) s.ReadFile(Path.Combine(dataDirectory, FileName));
        s.Events.Apply("environment variable " + EventServerVariable, Env(EventServerVariable), null);
        s.Events.Apply("environment variable " + EventKeyVariable, null, Env(EventKeyVariable));
        s.Progression.Apply("environment variable " + ProgressionServerVariable, Env(ProgressionServerVariable), null);
        s.Progression.Apply("environment variable " + ProgressionKeyVariable, null, Env(ProgressionKeyVariable));
        return s;
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            ReadOnlyMemory<byte> json = File.ReadAllBytes(path);
            // Editors on Windows save UTF-8 with a byte-order mark, which the JSON reader would refuse.
            if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(json, Data.ContentLibrary.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Analytics settings {path}: the file must hold a JSON object; ignored");
                return;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                var endpoint = section.Name switch { "events" => Events, "progression" => Progression, _ => null };
                if (endpoint is null)
                {
                    Log.Warning($"Analytics settings {path}: unknown section '{section.Name}' (expected 'events' or 'progression'); ignored");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Analytics settings {path}: '{section.Name}' must be an object; ignored");
                    continue;
                }
                endpoint.ReadSection(path, section.Name, section.Value);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // JSON errors name line and position but never echo the text, so a key cannot leak from here.
            Log.Warning($"Analytics settings {path} could not be read ({e.GetType().Name}: {FirstLine(e.Message)}); using the other settings");
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl];
    }
}
