/*
 * Feeds RunOutcome.Of the exit code, timeout flag and printed lines of imagined runs and checks
 * the kind it returns and whether that kind is acceptable. Each row packs its lines into strings
 * parted by a bar, which the test splits before the call.
 */
using Railhaul.Reliability;

namespace Railhaul.Reliability.Tests;

public sealed class RunOutcomeTests
{
    /// <summary>
    /// An error at exit 1 counts as DataError when it mentions one of these; the row about a scene
    /// file mentions neither and is an UnnamedError.
    /// </summary>
    private static readonly string[] s_names = { "prefabs/Cart.prefab.json", "Cart.prefab.json" };

    [Theory]
    [InlineData(0, false, "", "Ran 300 frames", "Clean")]
    [InlineData(0, false, "[Warning] Preference store was unreadable; moved aside", "", "Clean")]
    [InlineData(0, false, "[Error] Physics step threw: non-finite pose", "", "ErrorsButSuccess")]
    [InlineData(1, false, "prefabs/Cart.prefab.json: object 'Cart', field '_mass': expected a number", "", "DataError")]
    [InlineData(1, false, "scenes/Level 1.scene.json: no object with id 'x'", "", "UnnamedError")]
    [InlineData(1, false, "No level was loaded in 240 frames", "", "UnnamedError")]
    [InlineData(1, false, "", "", "UnnamedError")]
    [InlineData(0, false, "[Error] Routine threw: System.IO.IOException: Is a directory|   at System.IO.FileSystem.MoveFile(String source, String dest)", "", "StackTrace")]
    [InlineData(134, false, "Stack overflow.|   at Railhaul.Engine.Data.ContentLibrary.LoadPrefab(System.String)", "", "Crash")]
    [InlineData(139, false, "", "", "Crash")]
    [InlineData(0, false, "Unhandled exception. System.InvalidOperationException: x", "", "Crash")]
    [InlineData(-1, true, "", "Analytics (events): recorded 'Level Started'", "Hang")]
    public void A_run_is_judged_by_its_exit_and_what_it_printed(int exit, bool timedOut, string errors, string output, string expectedKind)
    {
        // Splitting an empty string would give one empty line, so a silent run gets an empty list
        // instead.
        var errorLines = errors.Length == 0 ? new List<string>() : errors.Split('|').ToList();
        var lines = (output.Length == 0 ? new List<string>() : output.Split('|').ToList()).Concat(errorLines).ToList();
        var outcome = RunOutcome.Of(timedOut, exit, TimeSpan.FromSeconds(3), lines, errorLines, s_names);
        var expected = Enum.Parse<OutcomeKind>(expectedKind);
        Assert.Equal(expected, outcome.Kind);
        // A run may succeed or refuse the data by naming the file; every other kind must be
        // unacceptable.
        Assert.Equal(expected is OutcomeKind.Clean or OutcomeKind.DataError, outcome.Acceptable);
    }
}
