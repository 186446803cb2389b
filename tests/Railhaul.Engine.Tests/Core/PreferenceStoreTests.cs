/*
 * Runs PreferenceStore against real files in a temporary folder, and with it AtomicFile, AppPaths
 * and the EngineHost that saves the store as frames end. The usual path is to open a store, set
 * values, flush, then open a second store on the same path, since only a fresh instance shows what
 * reached the disk. xUnit builds a new instance of the class for each test, so each has its own
 * folder and log list. The log sink is shared by the whole process: the constructor points it at
 * this list, Warnings() filters the list, and Dispose clears the sink again.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Storage;
using Railhaul.Engine.Timing;

namespace Railhaul.Engine.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in it can swap the
/// sink while warnings are being counted here.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new("railhaul-prefs-");
    private string _dir => _temp.Path;
    private readonly List<string> _log = new();

    /// <summary>
    /// The level goes first in each entry because Warnings() selects by that prefix.
    /// </summary>
    public PreferenceStoreTests() => Log.SetSink((level, message) => _log.Add($"{level}: {message}"));

    private string FilePath => Path.Combine(_dir, AppPaths.PreferencesFileName);

    public void Dispose()
    {
        // The sink holds on to this instance's list, so it is cleared before the next test
        // installs its own.
        Log.SetSink(null);
        _temp.Dispose();
    }

    /// <summary>
    /// Looks at files directly in the folder, not in subfolders. Comparing full paths works because
    /// both sides are built from _dir.
    /// </summary>
    private string[] OtherFiles() => Directory.GetFiles(_dir).Where(f => f != FilePath).Select(Path.GetFileName).ToArray()!;

    /// <summary>What another process reading the file now would find.</summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        // Changes live in memory until a flush, so without this call the new instance would read
        // the previous flush's values.
        store.Flush();
        return PreferenceStore.Open(FilePath);
    }

    [Fact]
    public void Writes_are_read_at_once_and_reach_the_disk_together_at_the_flush_leaving_no_temp_files()
    {
        var store = PreferenceStore.Open(FilePath);
        // The store has no changes yet, so this flush must not create a file.
        store.Flush();
        Assert.False(File.Exists(FilePath)); // nothing written by just opening
        for (int i = 1; i <= 20; i++)
        {
            store.SetInt("Money", i * 10);
            store.SetString("ChosenVehicle", "Car " + i);
            Assert.Equal(i * 10, store.GetInt("Money"));
            Assert.True(store.HasUnsavedChanges);
            // Until the flush the file holds the last flush's store, all of it: never one value without the other.
            var before = PreferenceStore.Open(FilePath);
            // In round 1 there is no file and the default 0 equals (1 - 1) * 10. In round 2 the
            // file still holds 10 and "Car 1" while the store already holds 20 and "Car 2".
            Assert.Equal((i - 1) * 10, before.GetInt("Money"));
            Assert.Equal(i == 1 ? "" : "Car " + (i - 1), before.GetString("ChosenVehicle"));

            store.Flush();
            Assert.False(store.HasUnsavedChanges);
            var after = PreferenceStore.Open(FilePath);
            Assert.Equal(i * 10, after.GetInt("Money"));
            Assert.Equal("Car " + i, after.GetString("ChosenVehicle"));
            // Parsing the raw text shows that each flush leaves one complete JSON document.
            Assert.NotNull(JsonNode.Parse(File.ReadAllText(FilePath)));
            Assert.Empty(OtherFiles());
        }
        // A flush with nothing new leaves the file alone.
        var written = File.GetLastWriteTimeUtc(FilePath);
        // Backdating the file by an hour makes any rewrite visible, even where file times are too
        // coarse to tell two quick writes apart.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        // The loop ended on 20 * 10 = 200, so this sets the value already held, which must not
        // count as a change.
        store.SetInt("Money", 200);
        store.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void Values_keep_their_kind_and_a_missing_or_other_kind_reads_the_default()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("i", -7);
        store.SetFloat("f", 0.1f);
        // Quotes, a line break and a non-ASCII letter need escaping or correct encoding to survive
        // the file.
        store.SetString("s", "naïve \"quoted\"\n");
        var back = Reopen(store);
        Assert.Equal(-7, back.GetInt("i"));
        Assert.Equal(0.1f, back.GetFloat("f"));
        Assert.Equal("naïve \"quoted\"\n", back.GetString("s"));
        Assert.Equal(5, back.GetInt("missing", 5));
        Assert.Equal(7f, back.GetFloat("missing", 7f));
        Assert.Equal("d", back.GetString("missing", "d"));
        // A key read as another kind than it was written is as good as absent.
        Assert.Equal(3, back.GetInt("f", 3));
        // No conversion takes place between numbers either: the stored int -7 is not offered as
        // -7f, and the caller's default 2f comes back.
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
        // float.Epsilon is the smallest positive float, so losing precision in the text form would
        // turn it into 0.
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("big", float.MaxValue);
        var back = Reopen(store);
        Assert.Equal(int.MaxValue, back.GetInt("max"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        Assert.Equal(float.Epsilon, back.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, back.GetFloat("big"));
    }

    [Fact]
    public void Non_finite_floats_are_stored_without_breaking_the_store()
    {
        var store = PreferenceStore.Open(FilePath);
        // Money is set before and after the non-finite values, to show that the later change still
        // gets through beside them.
        store.SetInt("Money", 5);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.SetInt("Money", 6);
        var back = Reopen(store);
        // JSON has no number for NaN or infinity, so writing them as bare numbers would make the
        // whole file unreadable. A null RecoveredFrom shows that the file was accepted as it
        // stood.
        Assert.Null(back.RecoveredFrom);
        Assert.Equal(6, back.GetInt("Money"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
    }

    /// <summary>
    /// The rows cover an empty file, cut-off text, JSON that is not an object, an entry that is no
    /// object, a missing value, a value of the wrong type, a fraction for an int, an unknown kind,
    /// a repeated key and plain garbage. One bad entry condemns the whole file: nothing is salvaged
    /// from it.
    /// </summary>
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
        // The bad file is moved, not copied, so the path stays empty until the first save.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.GetInt("Money"));
        store.SetInt("Money", 3);
        Assert.Equal(3, Reopen(store).GetInt("Money"));
        // Saving the new store must not touch the copy that was put aside.
        Assert.Equal(content, File.ReadAllText(store.RecoveredFrom!));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(FilePath, "first bad");
        var a = PreferenceStore.Open(FilePath);
        // The first open left the path free, so this creates a second bad file. Its kept copy
        // needs a name of its own, or it would replace the first.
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
        // Neither "a" nor "b" exists, so by the end of the flush both folders must have been
        // created along with the file.
        var nested = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = PreferenceStore.Open(nested);
        store.SetInt("k", 1);
        store.Flush();
        Assert.Equal(1, PreferenceStore.Open(nested).GetInt("k"));
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var before = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, Path.Combine(_dir, "env"));
            // Both sources are set here and the option wins. With a null option the variable is
            // used.
            Assert.Equal(Path.Combine(_dir, "cli"), AppPaths.ResolveDataDirectory(Path.Combine(_dir, "cli")));
            Assert.Equal(Path.Combine(_dir, "env"), AppPaths.ResolveDataDirectory(null));
            Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, null);
            // A blank option counts as not given. With the variable gone too, the built-in default
            // folder is what remains.
            Assert.EndsWith("Railhaul", AppPaths.ResolveDataDirectory(" "));
        }
        finally { Environment.SetEnvironmentVariable(AppPaths.EnvironmentVariable, before); }
    }

    [Fact]
    public void Atomic_file_replaces_content_whole()
    {
        var path = Path.Combine(_dir, "file.txt");
        // The long text comes first so that overwriting in place without truncation would show:
        // "short" would be followed by the remaining 99,995 characters.
        AtomicFile.WriteAllText(path, new string('x', 100_000));
        AtomicFile.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal(new[] { "file.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>Stores in two steps of one frame, a payout and then its level, as the game does, and at its end.</summary>
    private sealed class Payer : Component
    {
        public string? FilePath;
        /// <summary>
        /// Stays null until Update has read the file, so a frame 3 that never ran cannot pass for
        /// (0, 0).
        /// </summary>
        public (int Money, int Level)? SeenOnDiskMidFrame;

        protected internal override void Update()
        {
            // RunFrames(3) makes this the last frame, so the file read right after it shows what
            // the end of this very frame wrote.
            if (Time.FrameCount != 3) return;
            Prefs.SetInt("Money", 100);
            Prefs.SetInt("CurrentLevel", 1);
            // Opening the file between the two sets and the end of the frame proves that Prefs
            // changes only memory at this point.
            var disk = PreferenceStore.Open(FilePath!);
            SeenOnDiskMidFrame = (disk.GetInt("Money"), disk.GetInt("CurrentLevel"));
        }

        /// <summary>
        /// Runs during the host's shutdown, after the last frame has been saved, so only a further
        /// save on Dispose can put it on disk.
        /// </summary>
        protected internal override void OnDestroy() => Prefs.SetString("LastWords", "bye");
    }

    [Fact]
    public void The_host_writes_what_a_frame_stored_at_the_end_of_that_frame_and_what_the_shutdown_stored_when_disposed()
    {
        var host = new EngineHost(new World(PreferenceStore.Open(FilePath)) { RethrowExceptions = true });
        try
        {
            var payer = new GameObject("payer").AddComponent<Payer>();
            payer.FilePath = FilePath;
            host.RunFrames(3, 1f / 60f);
            // Both values read as defaults because no flush had happened yet. A mix such as (100,
            // 0) would mean a payout saved without its level.
            Assert.Equal((0, 0), payer.SeenOnDiskMidFrame);
            var disk = PreferenceStore.Open(FilePath);
            Assert.Equal((100, 1), (disk.GetInt("Money"), disk.GetInt("CurrentLevel")));
            Assert.False(host.World.Preferences.HasUnsavedChanges);
        }
        finally { host.Dispose(); }
        // Read after the finally block, since the host has to be disposed before this value can be
        // in the file.
        Assert.Equal("bye", PreferenceStore.Open(FilePath).GetString("LastWords"));
    }

    /// <summary>
    /// Relies on the "level: message" form that the constructor's sink writes.
    /// </summary>
    private string[] Warnings() => _log.Where(l => l.StartsWith("Warning", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_folder_where_the_file_should_be_starts_with_defaults_and_tells_why_once_while_every_change_tries_again()
    {
        // A folder at the file's own path stops the saves without any change of permissions, so
        // this case runs as an ordinary Fact.
        Directory.CreateDirectory(FilePath);
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(0, store.GetInt("Money"));
        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("Money", i);
            store.Flush();
            Assert.Equal(i, store.GetInt("Money")); // the game goes on with what it holds
        }
        Assert.Contains("is a folder", store.SaveProblem);
        Assert.Contains(FilePath, store.SaveProblem);
        // Five failed flushes still give one warning; the lasting state is read from SaveProblem
        // instead.
        Assert.Single(Warnings());
        // A failed save keeps the changes marked as unsaved. That is why the later save can write
        // Money 5 along with Level 2.
        Assert.True(store.HasUnsavedChanges);

        // Once the folder is out of the way, the next change is saved, whole, and the problem is gone.
        Directory.Delete(FilePath);
        // The retry here comes with a new change. The read-only test below shows the other way,
        // evenAfterFailure, which needs none.
        store.SetInt("Level", 2);
        store.Flush();
        Assert.Null(store.SaveProblem);
        var back = PreferenceStore.Open(FilePath);
        Assert.Equal((5, 2), (back.GetInt("Money"), back.GetInt("Level")));
    }

    [ReadOnlyFolderFact]
    public void A_read_only_data_folder_starts_with_what_it_holds_tells_why_once_and_saves_once_it_is_writable_again()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("Money", 5);
        store.Flush();
        using (new ReadOnlyFolder(_dir))
        {
            // Opening needs only read access, so the value 5 from the earlier flush is still
            // available.
            var again = PreferenceStore.Open(FilePath);
            Assert.Equal(5, again.GetInt("Money"));
            for (int i = 6; i <= 9; i++)
            {
                again.SetInt("Money", i);
                again.Flush();
            }
            again.Flush(evenAfterFailure: true); // shutting down: one more try, no more words
            Assert.Contains($"the data folder '{_dir}' is not writable", again.SaveProblem);
            Assert.Single(Warnings());
            // The failed writes must leave the old file intact: the disk says 5 while the store in
            // memory says 9.
            Assert.Equal(5, PreferenceStore.Open(FilePath).GetInt("Money"));
            // Carries the instance that holds the unsaved 9 out of the block, where the folder is
            // writable again.
            store = again;
        }
        // Nothing has been set since the last failure, so the flush is told to try in spite of it.
        store.Flush(evenAfterFailure: true);
        Assert.Null(store.SaveProblem);
        Assert.Equal(9, PreferenceStore.Open(FilePath).GetInt("Money"));
        Assert.Empty(OtherFiles());
    }

    [ReadOnlyFolderFact]
    public void An_unreadable_file_in_a_read_only_folder_is_kept_as_it_is_and_the_store_starts_with_defaults()
    {
        File.WriteAllText(FilePath, "{ torn");
        PreferenceStore store;
        using (new ReadOnlyFolder(_dir))
        {
            store = PreferenceStore.Open(FilePath);
            Assert.Equal(0, store.GetInt("Money"));
            // The move failed, so there is no kept copy to point to, and SaveProblem carries both
            // facts instead.
            Assert.Null(store.RecoveredFrom);
            Assert.Contains("unreadable", store.SaveProblem);
            Assert.Contains("could not be moved aside", store.SaveProblem);
            store.SetInt("Money", 7);
            // This save must not go through, because the unreadable text at the path is its only
            // copy.
            store.Flush();
            Assert.Single(Warnings());
        }
        Assert.Equal("{ torn", File.ReadAllText(FilePath));

        // Writable again: the bad file is moved aside first, then the store is saved; nothing is written over it.
        store.SetInt("Money", 8);
        store.Flush();
        Assert.Null(store.SaveProblem);
        // RecoveredFrom is filled in by the flush this time, not by Open, because only now could
        // the file be moved.
        Assert.Equal("{ torn", File.ReadAllText(store.RecoveredFrom!));
        Assert.Equal(8, PreferenceStore.Open(FilePath).GetInt("Money"));
    }

    /// <summary>
    /// What counts is the number's value, not how it is spelled: 3e9 is whole and too large, so it
    /// becomes int.MaxValue, while 5e2 reads as plain 500. The two exact limits of an int pass
    /// without a warning. A fraction such as 1.5 is another matter and makes the file unreadable.
    /// </summary>
    [Theory]
    [InlineData("3000000000", int.MaxValue, true)]
    [InlineData("-3000000000", int.MinValue, true)]
    [InlineData("3e9", int.MaxValue, true)]
    [InlineData("100000000000000000000000", int.MaxValue, true)]
    [InlineData("-1e30", int.MinValue, true)]
    [InlineData("2147483647", int.MaxValue, false)]
    [InlineData("-2147483648", int.MinValue, false)]
    [InlineData("5e2", 500, false)]
    public void Whole_numbers_beyond_an_int_are_clamped_as_they_are_read_and_the_rest_of_the_store_stays(string stored, int read, bool clamped)
    {
        // With three dollar signs only triple braces interpolate, so the single and double braces
        // of the JSON stay literal.
        File.WriteAllText(FilePath, $$$"""{"Money": {"type": "int", "value": {{{stored}}}}, "CurrentLevel": {"type": "int", "value": 4}}""");
        var store = PreferenceStore.Open(FilePath);
        Assert.Null(store.RecoveredFrom);
        Assert.Equal(read, store.GetInt("Money"));
        Assert.Equal(4, store.GetInt("CurrentLevel"));
        // The warning has to name the key, and a value within range must produce none.
        Assert.Equal(clamped ? 1 : 0, Warnings().Count(w => w.Contains("'Money'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stale_temporary_files_of_our_own_writes_are_removed_on_open_and_nothing_else()
    {
        int dead = DeadProcessId();
        int self = Environment.ProcessId;
        string guid = Guid.NewGuid().ToString("N");
        // The name form is a dot, the file name, the process number, 32 lower-case hex digits and
        // ".tmp". The kept cases below each break one part of it or name another owner.
        string Temp(string file, object pid, string id) => Path.Combine(_dir, $".{file}.{pid}.{id}.tmp");
        var stale = new[]
        {
            Temp("preferences.json", dead, guid),
            Temp("preferences.json", dead, Guid.NewGuid().ToString("N")),
        };
        // The same process number, but from before this process started: an earlier process that had it.
        var reused = Temp("preferences.json", self, Guid.NewGuid().ToString("N"));
        var kept = new[]
        {
            Temp("preferences.json", self, Guid.NewGuid().ToString("N")), // a write of this very process under way
            Temp("preferences.json", dead, guid.ToUpperInvariant()),      // not a name our writes make
            Temp("preferences.json", "x", guid),
            Temp("preferences.json", dead, guid[..31]),
            Temp("Items.xml", dead, guid),                                  // another file's: its owner cleans it
            Path.Combine(_dir, $"preferences.json.{dead}.{guid}.tmp"),
            Path.Combine(_dir, $".preferences.json.{dead}.{guid}.tmp.keep"),
        };
        foreach (var f in stale.Append(reused).Concat(kept)) File.WriteAllText(f, "{");
        // The process number is this process's own, so the time is all that tells the leftover
        // from a write under way. Five minutes before the process started, it cannot be ours.
        File.SetLastWriteTimeUtc(reused, Process.GetCurrentProcess().StartTime.ToUniversalTime().AddMinutes(-5));

        var store = PreferenceStore.Open(FilePath);
        Assert.Null(store.RecoveredFrom);
        // Both sides are sorted because a directory listing promises no order.
        Assert.Equal(kept.Select(Path.GetFileName).Order(), OtherFiles().Order());
        // Cleaning up for Items.xml removes that file's single leftover, which opening the
        // preferences had passed over.
        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(Path.Combine(_dir, "Items.xml")));
        Assert.False(File.Exists(Temp("Items.xml", dead, guid)));
    }

    /// <summary>The number of a process that has just ended (and will not be handed out again this soon).</summary>
    private static int DeadProcessId()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        // The number counts as dead only once the process has ended, so the wait comes before it
        // is returned.
        p.WaitForExit();
        return p.Id;
    }
}
