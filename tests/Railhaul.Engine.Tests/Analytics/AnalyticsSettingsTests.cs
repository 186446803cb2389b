/*
 * Checks how AnalyticsSettings.Load merges analytics.json from a content folder, the same file in
 * a data folder and environment variables into event and progression settings. Tests write the
 * files into two temporary folders, pass a made-up environment lookup and inspect the result; one
 * test instead reaches the settings through AnalyticsSettings.Current, with a world supplying the
 * folders. Reports about bad settings are read back from the log lines caught by the constructor's
 * sink, which Dispose must take out again because Log is static.
 */
using Railhaul.Engine.Analytics;
using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Tests.Analytics;

[Collection(LogSinkCollection.Name)]
public sealed class AnalyticsSettingsTests : IDisposable
{
    /// <summary>
    /// Both keys are 32 lowercase hexadecimal digits, so they pass validation, and they differ so
    /// that a test can tell which source won.
    /// </summary>
    private const string KeyA = "0123456789abcdef0123456789abcdef";
    private const string KeyB = "fedcba9876543210fedcba9876543210";
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();
    private readonly List<string> _log = new();

    public AnalyticsSettingsTests()
    {
        // Only this test's own lines: tests of other collections run beside it and may log meanwhile.
        int thread = Environment.CurrentManagedThreadId;
        Log.SetSink((_, m) => { if (Environment.CurrentManagedThreadId == thread) lock (_log) _log.Add(m); });
    }

    public void Dispose()
    {
        Log.SetSink(null);
        _content.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Stands in for the machine's environment, so real variables cannot change a result. With no
    /// pairs every name gives null, which means unset; if a name is given twice, the first pair
    /// wins.
    /// </summary>
    private static Func<string, string?> Env(params (string, string)[] vars) => name =>
    {
        foreach (var (k, v) in vars) if (k == name) return v;
        return null;
    };

    [Fact]
    public void Defaults_ship_the_key_and_no_server()
    {
        var s = AnalyticsSettings.Load(_content.Path, _data.Path, Env());
        Assert.Equal(AnalyticsSettings.DefaultEventApiKey, s.Events.ApiKey);
        Assert.Null(s.Events.ServerAddress);
        Assert.Null(s.Progression.ServerAddress);
        Assert.Equal("", s.Progression.ApiKey);
    }

    [Fact]
    public void Data_folder_overrides_content_and_the_environment_overrides_both()
    {
        File.WriteAllText(Path.Combine(_content.Path, "analytics.json"),
            $$"""{ "events": { "serverAddress": "http://content.example/e", "apiKey": "{{KeyA}}" }, "progression": { "serverAddress": "http://content.example/p" } }""");
        File.WriteAllText(Path.Combine(_data.Path, "analytics.json"), """{ "events": { "serverAddress": "https://data.example/e" } }""");

        // The merge goes setting by setting, not file by file: the data file's events section
        // names only a server, so KeyA from the content file must survive beside it.
        var s = AnalyticsSettings.Load(_content.Path, _data.Path, Env());
        Assert.Equal("https://data.example/e", s.Events.ServerAddress!.ToString());
        Assert.Equal(KeyA, s.Events.ApiKey);
        Assert.Equal("http://content.example/p", s.Progression.ServerAddress!.ToString());

        s = AnalyticsSettings.Load(_content.Path, _data.Path, Env((AnalyticsSettings.EventKeyVariable, KeyB), (AnalyticsSettings.ProgressionServerVariable, "http://env.example/p")));
        Assert.Equal(KeyB, s.Events.ApiKey);
        Assert.Equal("http://env.example/p", s.Progression.ServerAddress!.ToString());
    }

    [Fact]
    public void A_world_reads_its_content_and_data_folders_once()
    {
        File.WriteAllText(Path.Combine(_content.Path, "analytics.json"), """{ "progression": { "serverAddress": "http://content.example/p" } }""");
        File.WriteAllText(Path.Combine(_data.Path, "analytics.json"), $$"""{ "events": { "apiKey": "{{KeyB}}" } }""");
        using var w = new TestWorld();
        // Both folders must be known before Current is first read, because that first result is
        // kept and handed out again.
        w.World.PersistentDataPath = _data.Path;
        Railhaul.Engine.Data.ContentLibrary.Open(_content.Path).Install(w.World);

        var s = AnalyticsSettings.Current;
        Assert.Equal("http://content.example/p", s.Progression.ServerAddress!.ToString());
        Assert.Equal(KeyB, s.Events.ApiKey);
        Assert.Same(s, AnalyticsSettings.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_settings_file_may_start_with_a_byte_order_mark(bool inContentFolder)
    {
        // Windows editors save UTF-8 with a BOM; the JSON reader takes it for a stray character.
        var folder = inContentFolder ? _content.Path : _data.Path;
        // The encoding has to be passed explicitly: File.WriteAllText without one writes UTF-8
        // with no byte order mark, and the test would prove nothing.
        File.WriteAllText(Path.Combine(folder, "analytics.json"), $$"""{ "events": { "serverAddress": "https://bom.example/e", "apiKey": "{{KeyA}}" } }""",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var s = AnalyticsSettings.Load(_content.Path, _data.Path, Env());
        Assert.Equal("https://bom.example/e", s.Events.ServerAddress?.ToString());
        Assert.Equal(KeyA, s.Events.ApiKey);
        lock (_log) Assert.Empty(_log);
    }

    [Fact]
    public void An_empty_key_in_a_settings_file_means_no_key()
    {
        // An empty key is a choice, not a gap: leaving the setting out would give
        // DefaultEventApiKey, while empty text replaces it and is not reported as a bad key.
        File.WriteAllText(Path.Combine(_data.Path, "analytics.json"), """{ "events": { "apiKey": "" } }""");
        var s = AnalyticsSettings.Load(null, _data.Path, Env());
        Assert.Equal("", s.Events.ApiKey);
        lock (_log) Assert.Empty(_log);
    }

    /// <summary>
    /// Each row pairs one mistake with the words its report must contain. The first key has the
    /// right length and digits but is in upper case; the seventh row is JSON cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": { "apiKey": "7D2E9A0C5B1F4E83A6C0D9B27F15E4A8" } }""", "API key")]
    [InlineData("""{ "events": { "apiKey": "secret-but-wrong" } }""", "API key")]
    [InlineData("""{ "events": { "serverAddress": "ftp://x.example" } }""", "server address")]
    [InlineData("""{ "events": { "serverAddress": 12 } }""", "must be text")]
    [InlineData("""{ "events": { "serverAdress": "http://x" } }""", "unknown setting 'events.serverAdress'")]
    [InlineData("""{ "event": {} }""", "unknown section 'event'")]
    [InlineData("""{ "events": { "apiKey": "abc" """, "could not be read")]
    [InlineData("""[1, 2]""", "JSON object")]
    public void Bad_settings_are_named_skipped_and_never_echo_a_key(string json, string expected)
    {
        string file = Path.Combine(_data.Path, "analytics.json");
        File.WriteAllText(file, json);
        var s = AnalyticsSettings.Load(null, _data.Path, Env());
        // A bad value counts as not given, so the defaults stay in place whichever part of the
        // file was wrong.
        Assert.Equal(AnalyticsSettings.DefaultEventApiKey, s.Events.ApiKey);
        Assert.Null(s.Events.ServerAddress);
        string all;
        lock (_log) all = string.Join("\n", _log);
        Assert.Contains(expected, all);
        // The report must give the full path, since a file of the same name may also lie in the
        // content folder.
        Assert.Contains(file, all);
        Assert.DoesNotContain("7D2E9A0C5B1F4E83A6C0D9B27F15E4A8", all);
        Assert.DoesNotContain("secret-but-wrong", all);
    }
}
