namespace Railhaul.Engine.Tests;

/// <summary>
/// The engine log's sink is process-wide: test classes that swap it run by themselves, after the others, so that no
/// other test's lines reach their sink and no other test puts the default sink back while they listen.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSinkCollection
{
    public const string Name = TestCollections.LogSink;
}
