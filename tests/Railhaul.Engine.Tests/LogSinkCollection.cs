namespace Railhaul.Engine.Tests;

/// <summary>The engine log's sink is process-wide: test classes that swap it run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class LogSinkCollection
{
    public const string Name = TestCollections.LogSink;
}
