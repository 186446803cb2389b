using System.Text.Json.Nodes;
using Railhaul.Engine.Storage;

namespace Railhaul.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("railhaul-prefs-").FullName;
    private string FilePath => Path.Combine(_dir, AppPaths.PreferencesFileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] OtherFiles() => Directory.GetFiles(_dir).Where(f => f != FilePath).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Every_write_is_complete_on_disk_when_the_call_returns_and_leaves_no_temp_files()
    {
        var store = PreferenceStore.Open(FilePath);
        Assert.False(File.Exists(FilePath)); // nothing written by just opening
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("Money", i * 10);
            store.SetString("ChosenVehicle", "Car " + i);
            // Another process reading now sees the complete store.
            var again = PreferenceStore.Open(FilePath);
            Assert.Equal(i * 10, again.GetInt("Money"));
            Assert.Equal("Car " + i, again.GetString("ChosenVehicle"));
            Assert.NotNull(JsonNode.Parse(File.ReadAllText(FilePath)));
            Assert.Empty(OtherFiles());
        }
    }

    [Fact]
    public void Values_keep_their_kind_and_a_missing_or_other_kind_reads_the_default()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("i", -7);
        store.SetFloat("f", 0.1f);
        store.SetString("s", "naïve \"quoted\"\n");
        var back = PreferenceStore.Open(FilePath);
        Assert.Equal(-7, back.GetInt("i"));
        Assert.Equal(0.1f, back.GetFloat("f"));
        Assert.Equal("naïve \"quoted\"\n", back.GetString("s"));
        Assert.Equal(5, back.GetInt("missing", 5));
        Assert.Equal(7f, back.GetFloat("missing", 7f));
        Assert.Equal("d", back.GetString("missing", "d"));
        // A key read as another kind than it was written is as good as absent.
        Assert.Equal(3, back.GetInt("f", 3));
        Assert.Equal(2f, back.GetFloat("i", 2f));
        Assert.Equal("x", back.GetString("i", "x"));
        Assert.Equal(0, back.GetInt("missing"));
        Assert.Equal("", back.GetString("missing"));
    }

    [Fact]
    public void Extreme_values_round_trip()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("max", int.MaxValue);
        store.SetInt("min", int.MinValue);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("big", float.MaxValue);
        var back = PreferenceStore.Open(FilePath);
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, back.GetFloat("big"));
    }

    [Fact]
    public void Non_finite_floats_are_stored_without_breaking_the_store()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("Money", 5);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetInt("Money", 6);
        var back = PreferenceStore.Open(FilePath);
        Assert.Null(back.RecoveredFrom);
        Assert.Equal(6, back.GetInt("Money"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Money\": 5}")]
    [InlineData("{\"Money\": {\"type\": \"int\"}}")]
    [InlineData("{\"Money\": {\"type\": \"int\", \"value\": \"lots\"}}")]
    [InlineData("{\"Money\": {\"type\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"Money\": {\"type\": \"money\", \"value\": 1}}")]
    [InlineData("{\"Money\": {\"type\": \"int\", \"value\": 1}, \"Money\": {\"type\": \"int\", \"value\": 2}}")]
    [InlineData("\u0000\u0001garbage")]
    public void Unreadable_file_is_moved_aside_kept_and_the_store_starts_with_defaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = PreferenceStore.Open(FilePath);
        Assert.NotNull(store.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(store.RecoveredFrom!));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.GetInt("Money"));
        store.SetInt("Money", 3);
        Assert.Equal(3, PreferenceStore.Open(FilePath).GetInt("Money"));
        Assert.Equal(content, File.ReadAllText(store.RecoveredFrom!));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(FilePath, "first bad");
        var a = PreferenceStore.Open(FilePath);
        File.WriteAllText(FilePath, "second bad");
        var b = PreferenceStore.Open(FilePath);
        Assert.NotNull(a.RecoveredFrom);
        Assert.NotNull(b.RecoveredFrom);
        Assert.NotEqual(a.RecoveredFrom, b.RecoveredFrom);
        Assert.Equal("first bad", File.ReadAllText(a.RecoveredFrom!));
        Assert.Equal("second bad", File.ReadAllText(b.RecoveredFrom!));
    }

    [Fact]
    public void Store_is_created_in_a_folder_that_does_not_exist_yet()
    {
        var nested = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(nested);
        store.SetInt("k", 1);
        Assert.Equal(1, PreferenceStore.Open(nested).GetInt("k"));
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment()
    {
        var before = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, Path.Combine(_dir, "env"));
            Assert.Equal(Path.Combine(_dir, "cli"), AppPaths.ResolveDataDirectory(Path.Combine(_dir, "cli")));
            Assert.Equal(Path.Combine(_dir, "env"), AppPaths.ResolveDataDirectory(null));
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, null);
            Assert.EndsWith("Railhaul", AppPaths.ResolveDataDirectory(" "));
        }
        finally { Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, before); }
    }

    [Fact]
    public void Atomic_file_replaces_content_whole()
    {
        var path = Path.Combine(_dir, "file.txt");
        AtomicFile.WriteAllText(path, new string('x', 100_000));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(new[] { "file.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
