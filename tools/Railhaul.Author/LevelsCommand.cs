using Railhaul.Desktop.Autoplay;

namespace Railhaul.Author;

/// <summary>
/// The <c>levels</c> command: the pilot plays every level on its own, and the measured table (the richest train each
/// level allows, what the pilot earned, the share, its time) is printed and written into the levels document.
/// </summary>
public static class LevelsCommand
{
    /// <summary>Exit code 0 when every level was finished; 1 (the table still written) when one was not.</summary>
    public static int Run(string contentDir, string documentPath, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(documentPath))
        {
            errors.WriteLine($"No levels document at '{documentPath}'");
            return 1;
        }
        var document = File.ReadAllText(documentPath);
        var runs = LevelSurvey.PlayAll(contentDir, run => output.WriteLine(run.Failure is null
            ? $"{run.Scene}: earned {run.Earned} of {run.Richest.Value} in {run.Seconds:0.0} s"
            : $"{run.Scene}: {run.Failure}"));
        var table = LevelSurvey.FormatTable(runs);
        var updated = LevelSurvey.ReplaceTable(document, table);
        output.Write(table);
        if (updated != document)
        {
            var temporary = documentPath + ".tmp";
            File.WriteAllText(temporary, updated);
            File.Move(temporary, documentPath, overwrite: true);
            output.WriteLine($"Written into {documentPath}");
        }
        else output.WriteLine($"{documentPath} already holds this table");
        var failed = runs.Where(r => r.Failure is not null).ToList();
        foreach (var r in failed) errors.WriteLine($"Level {r.Number} ({r.Scene}) was not finished by the pilot: {r.Failure}");
        return failed.Count == 0 ? 0 : 1;
    }
}
