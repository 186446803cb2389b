using Railhaul.Engine.Storage;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The real executable on a data folder it cannot save in: it must play all the same from defaults, say once on
/// standard error why progress is not saved, never print a stack trace, and leave what is in the folder as it was.
/// </summary>
public sealed class UnsavedProgressTests : IDisposable
{
    private readonly TempFolder _dir = new("railhaul-unsaved-");

    public void Dispose() => _dir.Dispose();

    private string Data => Path.Combine(_dir.Path, "data");
    private string PrefsPath => Path.Combine(Data, AppPaths.PreferencesFileName);

    private void PlayOneLevelAndExpect(string why)
    {
        var (exit, output, errors) = AutoplayEndToEndTests.RunGame(Data, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--levels", "1");
        Assert.True(exit == 0, $"exit {exit}\n{errors}");
        Assert.Contains("autoplay: 1 levels passed, money ", output);
        var told = errors.Split('\n').Where(l => l.Contains("Progress cannot be saved", StringComparison.Ordinal)).ToList();
        Assert.True(told.Count == 1, $"told {told.Count} times:\n{errors}");
        Assert.Contains(why, told[0]);
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("Exception", errors);
    }

    [Fact]
    public void A_folder_in_place_of_the_preference_file()
    {
        Directory.CreateDirectory(PrefsPath);
        PlayOneLevelAndExpect($"'{PrefsPath}' is a folder");
        Assert.Empty(Directory.GetFileSystemEntries(PrefsPath));
    }

    [ReadOnlyFolderTheory]
    [InlineData("{\"Money\": {\"type\": \"int\", \"value\": 700}}", "is not writable")]
    [InlineData("{ torn", "is unreadable")]
    public void A_read_only_data_folder_with_a_good_or_an_unreadable_preference_file(string stored, string why)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(PrefsPath, stored);
        var before = Directory.GetFileSystemEntries(Data).Order().ToArray();
        using (new ReadOnlyFolder(Data))
        {
            PlayOneLevelAndExpect(why);
        }
        Assert.Equal(stored, File.ReadAllText(PrefsPath));
        Assert.Equal(before, Directory.GetFileSystemEntries(Data).Order());
    }
}
