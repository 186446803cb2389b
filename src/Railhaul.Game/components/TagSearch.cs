namespace Vantor_Template
{
    /// <summary>
    /// One list for the tag searches of this thread's world, filled by <see cref="Find"/> and cleared by the caller
    /// before anything else searches. A list per searching object grew on each object's first search, so a drone
    /// run kept allocating as drone after drone and turret after turret looked for its first target.
    /// </summary>
    public static class TagSearch
    {
        [ThreadStatic] private static List<GameObject>? s_found;

        /// <summary>The active objects carrying <paramref name="tag"/>, in the shared list (clear it when done).</summary>
        public static List<GameObject> Find(string tag)
        {
            var found = s_found ??= new List<GameObject>();
            GameObject.FindGameObjectsWithTag(tag, found);
            return found;
        }
    }
}
