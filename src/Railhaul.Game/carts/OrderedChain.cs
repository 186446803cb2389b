/// <summary>What both kinds of ordered object chain share: member names and removal from either end.</summary>
internal static class OrderedChain
{
    /// <summary>A joining member is named after its index in the chain: "X" joining three members becomes "X 3".</summary>
    public static void NameNewMember(GameObject member, List<GameObject> objects) => member.Name = member.Name + " " + objects.Count;

    /// <summary>Removes and destroys the oldest (<paramref name="first"/>) or newest member; nothing if the list is empty or that member is already gone.</summary>
    public static void RemoveEnd(List<GameObject> objects, bool first)
    {
        if (objects.Count == 0) return;
        var end = objects[first ? 0 : objects.Count - 1];
        if (!end) return;
        objects.RemoveAt(IndexOf(objects, end));
        EngineObject.Destroy(end);
    }

    public static int IndexOf(List<GameObject> objects, GameObject member)
    {
        for (int i = 0; i < objects.Count; i++)
            if (ReferenceEquals(objects[i], member)) return i;
        return -1;
    }
}
