/*
 * Turns a marked snippet into a pass or fail verdict on one analyzer. Run strips the markers while
 * recording their spans, compiles the remaining text against the cached references, stops the test
 * if that text has errors, and returns the expected spans beside the diagnostics the analyzer
 * gave. AssertMarked then compares the two lists position by position, so both must be in source
 * order. The reference list is built once, on first use, and shared by later runs.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Railhaul.Analyzers.Tests;

/// <summary>
/// Compiles a snippet in memory and runs one analyzer over it. Expected diagnostics are marked in the
/// snippet as <c>[|...|]</c> around the reported span; the markers are stripped before compiling.
/// </summary>
internal static class AnalyzerHarness
{
    // Every assembly the test host runs with: the framework plus Railhaul.Engine and its dependencies.
    private static readonly Lazy<ImmutableArray<MetadataReference>> s_references = new(() =>
    {
        // The .NET host supplies this list as one string, joined with the platform's path
        // separator.
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var builder = ImmutableArray.CreateBuilder<MetadataReference>();
        foreach (var path in paths)
        {
            if (path.Length == 0) continue;
            var file = Path.GetFileName(path);
            // The compiler's own assemblies and the test framework are not needed by any snippet.
            if (file.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal) || file.StartsWith("xunit", StringComparison.Ordinal)) continue;
            builder.Add(MetadataReference.CreateFromFile(path));
        }
        return builder.ToImmutable();
    });

    /// <summary>
    /// The spans on both sides are offsets into Source, the text after the markers are gone, not
    /// into the marked text the test wrote.
    /// </summary>
    public sealed record Result(ImmutableArray<TextSpan> Expected, ImmutableArray<Diagnostic> Actual, string Source);

    public static Result Run(DiagnosticAnalyzer analyzer, string markedSource, string assemblyName, bool referenceEngine = true)
    {
        var (source, expected) = StripMarkers(markedSource);
        var tree = CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: "Snippet.cs");
        // A reference made from a file displays its path, so the engine is found by file name.
        // RemoveAll returns a new array, which leaves the shared one complete for later runs.
        var references = referenceEngine
            ? s_references.Value
            : s_references.Value.RemoveAll(r => Path.GetFileName(r.Display) == "Railhaul.Engine.dll");
        // Library output needs no entry point, so a snippet can do without a Main method. The
        // assembly name is passed through because an analyzer may decide by it whether its rule
        // applies.
        var compilation = CSharpCompilation.Create(assemblyName, [tree], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        // A snippet that does not compile would make "no diagnostic" meaningless.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "Snippet does not compile:\n" + string.Join("\n", errors) + "\n" + source);

        var actual = compilation.WithAnalyzers([analyzer])
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult()
            .Where(d => analyzer.SupportedDiagnostics.Any(s => s.Id == d.Id))
            .OrderBy(d => d.Location.SourceSpan.Start)
            .ToImmutableArray();
        return new Result(expected, actual, source);
    }

    /// <summary>Asserts that exactly the marked spans were reported, with the given id.</summary>
    public static void AssertMarked(Result result, string id)
    {
        var actualSpans = result.Actual.Select(d => d.Location.SourceSpan).ToList();
        var describe = string.Join("\n", result.Actual.Select(d =>
            $"{d.Id} at '{result.Source.Substring(d.Location.SourceSpan.Start, d.Location.SourceSpan.Length)}': {d.GetMessage()}"));
        // Start and length must both match, and a snippet without markers passes only when nothing
        // was reported.
        Assert.True(result.Expected.SequenceEqual(actualSpans),
            $"expected {result.Expected.Length} diagnostic(s) at [{string.Join(", ", result.Expected.Select(s => Quote(result.Source, s)))}], got:\n{describe}");
        Assert.All(result.Actual, d => Assert.Equal(id, d.Id));
    }

    private static string Quote(string source, TextSpan span) => "'" + source.Substring(span.Start, span.Length) + "'";

    /// <summary>
    /// Copies the text without markers and takes each span from the length of the output so far.
    /// For "a[|?.|]b" the opening marker sets start to 1, two characters are copied, and the
    /// closing marker gives the span 1 to 3 in "a?.b".
    /// </summary>
    private static (string Source, ImmutableArray<TextSpan> Spans) StripMarkers(string marked)
    {
        var text = new System.Text.StringBuilder(marked.Length);
        var spans = ImmutableArray.CreateBuilder<TextSpan>();
        int start = -1;
        for (int i = 0; i < marked.Length; i++)
        {
            if (string.CompareOrdinal(marked, i, "[|", 0, 2) == 0)
            {
                Assert.True(start < 0, "nested [| markers are not supported");
                start = text.Length;
                // Steps over the second character of the marker; the loop's own increment steps
                // over the first.
                i++;
            }
            else if (string.CompareOrdinal(marked, i, "|]", 0, 2) == 0)
            {
                Assert.True(start >= 0, "|] without [|");
                spans.Add(TextSpan.FromBounds(start, text.Length));
                start = -1;
                i++;
            }
            else
            {
                text.Append(marked[i]);
            }
        }
        Assert.True(start < 0, "[| without |]");
        return (text.ToString(), spans.ToImmutable());
    }
}
