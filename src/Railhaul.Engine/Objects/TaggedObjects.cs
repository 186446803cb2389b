using Railhaul.Engine.Hosting;

namespace Railhaul.Engine.Objects;

/// <summary>
/// The answers of this thread's tag searches, kept while the hierarchy stays as it was (<see cref="HierarchyVersion"/>).
/// Objects that wait for a tagged target search every frame, and a big level has thousands of objects to walk for
/// each; with nothing moved between two searches, the second gets the first's list, in the same hierarchy order.
/// </summary>
internal static class TaggedObjects
{
    private sealed class Answer
    {
        public World? World;
        public long Version = -1;
        public readonly List<GameObject> Found = new();
        // The first object alone, from a walk that stopped at it: a search for one object never walks the rest.
        public World? FirstWorld;
        public long FirstVersion = -1;
        public GameObject? First;
    }

    [ThreadStatic] private static Dictionary<string, Answer>? s_answers;

    /// <summary>Appends every active object of <paramref name="world"/> tagged <paramref name="tag"/>, in hierarchy order.</summary>
    internal static void FindAll(World world, string tag, List<GameObject> results) => results.AddRange(Get(world, tag));

    /// <summary>The first active object tagged <paramref name="tag"/> in hierarchy order, or null.</summary>
    internal static GameObject? FindFirst(World world, string tag)
    {
        var answer = AnswerFor(tag);
        long version = HierarchyVersion.Current;
        if (ReferenceEquals(answer.World, world) && answer.Version == version) return answer.Found.Count > 0 ? answer.Found[0] : null;
        if (!ReferenceEquals(answer.FirstWorld, world) || answer.FirstVersion != version)
        {
            answer.First = world.FindWithTag(tag);
            answer.FirstWorld = world;
            answer.FirstVersion = version;
        }
        return answer.First;
    }

    private static Answer AnswerFor(string tag)
    {
        var answers = s_answers ??= new Dictionary<string, Answer>(StringComparer.Ordinal);
        if (!answers.TryGetValue(tag, out var answer)) answers.Add(tag, answer = new Answer());
        return answer;
    }

    private static List<GameObject> Get(World world, string tag)
    {
        var answer = AnswerFor(tag);
        long version = HierarchyVersion.Current;
        if (!ReferenceEquals(answer.World, world) || answer.Version != version)
        {
            // The version is read before the walk: a change on another thread during it makes the next search walk again.
            answer.Found.Clear();
            world.FindAllWithTag(tag, answer.Found);
            answer.World = world;
            answer.Version = version;
        }
        return answer.Found;
    }
}
