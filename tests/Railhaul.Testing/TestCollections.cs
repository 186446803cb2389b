namespace Railhaul.Testing;

/// <summary>Names of the test collections the test projects share.</summary>
public static class TestCollections
{
    /// <summary>The engine log's sink is process-wide: test classes that swap it run one after another.</summary>
    public const string LogSink = "Log sink";
}
