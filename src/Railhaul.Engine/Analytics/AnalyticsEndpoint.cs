using System.Text.Json;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Analytics;

/// <summary>Server address and API key of one analytics service.</summary>
public sealed class AnalyticsEndpoint
{
    /// <summary>Absolute http or https address batches are posted to; null when events only go to the outbox.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>Sent with each batch, never written to the log or the outbox. Empty: no key is sent.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>A key is 32 lowercase hexadecimal digits.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key is null || key.Length != 32) return false;
        foreach (char c in key)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>Parses a server address; empty text means "none". False for anything but an absolute http(s) address.</summary>
    public static bool TryParseAddress(string? text, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        address = uri;
        return true;
    }

    internal void ReadSection(string file, string section, JsonElement value)
    {
        string? address = null, key = null;
        foreach (var p in value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "serverAddress" when p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    address = p.Value.GetString() ?? "";
                    break;
                case "apiKey" when p.Value.ValueKind == JsonValueKind.String:
                    key = p.Value.GetString();
                    break;
                case "serverAddress" or "apiKey":
                    Log.Warning($"Analytics settings {file}: '{section}.{p.Name}' must be text; ignored");
                    break;
                default:
                    Log.Warning($"Analytics settings {file}: unknown setting '{section}.{p.Name}'; ignored");
                    break;
            }
        }
        Apply($"{file} '{section}'", address, key);
    }

    /// <summary>Applies the values that are given (null = not given); a bad value is logged without its content and skipped.</summary>
    internal void Apply(string source, string? address, string? key)
    {
        if (address is not null)
        {
            if (TryParseAddress(address, out var uri)) ServerAddress = uri;
            else Log.Warning($"Analytics settings from {source}: the server address is not an absolute http or https address; ignored");
        }
        if (key is not null)
        {
            // An empty key is a valid setting: send no key header.
            if (key.Length == 0 || IsValidKey(key)) ApiKey = key;
            else Log.Warning($"Analytics settings from {source}: the API key must be 32 lowercase hexadecimal digits; ignored");
        }
    }
}
