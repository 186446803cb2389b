namespace Railhaul.Bench;

/// <summary>A named benchmark. It prints its figures and returns the headline line ("NAME: ...").</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    string Run();

    /// <summary>Runs with the words given after the name on the command line; benchmarks without parameters ignore them.</summary>
    string Run(IReadOnlyList<string> args) => Run();
}
