namespace Railhaul.Reliability;

/// <summary>
/// What a part of the suite found: its figures (printed as they are) and its checks, each passed or failed with the
/// reason. The suite fails when any check of any part fails.
/// </summary>
internal sealed class Report
{
    private readonly List<(string Name, bool Passed, string Detail)> _checks = new();
    private readonly List<string> _figures = new();

    public Report(string part, string title)
    {
        Part = part;
        Title = title;
    }

    /// <summary>The part's short name, as <c>--only</c> takes it.</summary>
    public string Part { get; }

    public string Title { get; }

    public IReadOnlyList<(string Name, bool Passed, string Detail)> Checks => _checks;

    public IReadOnlyList<string> Figures => _figures;

    public int Failed => _checks.Count(c => !c.Passed);

    public void Figure(string text)
    {
        lock (_figures) _figures.Add(text);
    }

    public void Check(string name, bool passed, string detail)
    {
        lock (_checks) _checks.Add((name, passed, detail));
    }

    public void WriteTo(TextWriter w)
    {
        w.WriteLine($"== {Title}");
        foreach (var f in _figures) w.WriteLine($"   {f}");
        foreach (var (name, passed, detail) in _checks)
            w.WriteLine($"   {(passed ? "PASS" : "FAIL")} {name}: {detail}");
    }
}
