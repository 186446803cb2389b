namespace Railhaul.Bench;

/// <summary>A named benchmark. It prints its figures and returns the headline line ("NAME: ...").</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    string Run();
}
