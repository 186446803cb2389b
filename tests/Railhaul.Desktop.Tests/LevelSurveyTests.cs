/*
 * Plays the levels through LevelSurvey.PlayAll in a class fixture, and checks the resulting runs
 * from several sides. Control starts in the fixture, whose list of runs the tests read: scene
 * order, money and time of each run, and the table rendered from them. That table is compared with
 * the one stored in docs/levels.md, so a change in level results shows up as a document mismatch.
 * Replacing the table is also tested on short made-up documents that need no run.
 */
using Railhaul.Desktop.Autoplay;
using Railhaul.Engine.Data;

namespace Railhaul.Desktop.Tests;

/// <summary>Every level played once by the pilot, each on its own from a fresh start, shared by the tests below.</summary>
public sealed class SurveyedLevels
{
    /// <summary>
    /// xUnit builds a class fixture once, before the tests of the class, so the cost of playing is
    /// paid once; an exception here fails the tests that use it.
    /// </summary>
    public SurveyedLevels() => Runs = LevelSurvey.PlayAll();

    public IReadOnlyList<LevelRun> Runs { get; }
}

/// <summary>
/// The pilot passes every level and brings money home from each, and the table of measured levels in the levels
/// document is the one the survey gives now (a level changed without measuring it again fails here).
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class LevelSurveyTests : IClassFixture<SurveyedLevels>
{
    private readonly SurveyedLevels _survey;

    public LevelSurveyTests(SurveyedLevels survey) => _survey = survey;

    private static List<string> LevelNames()
        => ContentLibrary.Open(GameSession.DefaultContentDirectory).BuildList.Where(n => n.StartsWith("Level ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Theory data is gathered without the fixture, so the count comes from the content's build
    /// list and not from the runs.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelNames().Count; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void The_survey_plays_every_level_of_the_build_list_in_order()
        => Assert.Equal(LevelNames(), _survey.Runs.Select(r => r.Scene));

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void The_pilot_finishes_the_level_and_brings_money_home(int number)
    {
        // Numbers start at 1 and the list at 0: level 1 reads Runs[0]. This relies on the runs
        // being in build list order, which the test above checks.
        var run = _survey.Runs[number - 1];
        Assert.True(run.Failure is null, $"{run.Scene}: {run.Failure}");
        Assert.True(run.Earned > 0, $"{run.Scene}: the pilot earned nothing");
        Assert.True(run.Earned <= run.Richest.Value, $"{run.Scene}: earned {run.Earned}, more than the richest train ({run.Richest.Value})");
        Assert.InRange(run.Seconds, 10f, HeadlessRunner.AutoplayLevelTimeLimit);
    }

    [Fact]
    public void A_level_the_list_does_not_have_is_a_run_that_failed_with_the_reason()
    {
        int count = _survey.Runs.Count;
        // One past the end must come back as a run with zero money and a reason, not as an
        // exception.
        var run = LevelSurvey.Play(count + 1);
        Assert.Equal((0, 0), (run.Earned, run.Richest.Value));
        Assert.Contains($"the level list has {count} levels", run.Failure);
        Assert.Contains($"| level {count + 1} | 0 × empty = 0 | not finished |", LevelSurvey.FormatTable([run]));
    }

    [Fact]
    public void The_levels_document_holds_the_table_the_survey_gives()
    {
        var path = LevelsDocument();
        var document = File.ReadAllText(path);
        // Only the table is swapped in the text, so the two strings are equal exactly when the
        // stored table matches.
        var expected = LevelSurvey.ReplaceTable(document, LevelSurvey.FormatTable(_survey.Runs));
        Assert.True(expected == document,
            $"{path} is out of date: run `dotnet run --project tools/Railhaul.Author -- levels`. It should read:\n{LevelSurvey.FormatTable(_survey.Runs)}");
    }

    [Fact]
    public void The_table_goes_between_its_two_marks_and_nowhere_else()
    {
        var document = $"# Levels\ntext before\n{LevelSurvey.TableStart}\n| old |\n{LevelSurvey.TableEnd}\ntext after\n";
        Assert.Equal($"# Levels\ntext before\n{LevelSurvey.TableStart}\n| new |\n{LevelSurvey.TableEnd}\ntext after\n",
            LevelSurvey.ReplaceTable(document, "| new |\n"));
        // Neither mark, the marks in the wrong order, and a start without an end.
        foreach (var broken in new[] { "no marks at all", $"{LevelSurvey.TableEnd}\n{LevelSurvey.TableStart}\n", $"{LevelSurvey.TableStart} only" })
            Assert.Throws<InvalidOperationException>(() => LevelSurvey.ReplaceTable(broken, "| new |\n"));
    }

    private static string LevelsDocument()
    {
        // Climbs from the test binaries' folder towards the root, so the depth of the build output
        // does not matter; Parent is null above the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("docs/levels.md was not found above " + AppContext.BaseDirectory);
    }
}
