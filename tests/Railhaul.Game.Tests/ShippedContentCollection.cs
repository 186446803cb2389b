namespace Railhaul.Game.Tests;

/// <summary>
/// Test classes on the repository's own content folder run one after another: the data assets of a folder are one
/// instance for the whole process, so a channel raised in one of their worlds would reach the listeners of another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ShippedContentCollection
{
    public const string Name = "Shipped content";
}
