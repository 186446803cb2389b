namespace Railhaul.Engine.Data;

/// <summary>
/// A component whose scene data has rules that reading the file cannot tell, because they depend on the build list
/// or on the scene it sits in (a level list must not name the scene that holds it). The content check asks every such
/// component of every scene of the build list; the component applies the same rules when it runs.
/// </summary>
public interface IContentRules
{
    /// <summary>Adds one line to <paramref name="problems"/> for each rule the component's data breaks; <paramref name="buildList"/> is its content's build list.</summary>
    void CheckContent(IReadOnlyList<string> buildList, List<string> problems);
}
