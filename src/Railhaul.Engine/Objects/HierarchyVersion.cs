namespace Railhaul.Engine.Objects;

/// <summary>
/// A number that changes whenever anything a hierarchy walk sees may have changed: an object's parent, sibling order,
/// active flag or tag, a scene's roots, the list of loaded scenes. A search whose answer was taken at a version can
/// be answered again from that answer while the version stays. One number for every world and thread: a change
/// anywhere only makes a search walk again, never keeps an answer that is out of date.
/// </summary>
internal static class HierarchyVersion
{
    private static long s_current;

    internal static long Current => Volatile.Read(ref s_current);

    // Interlocked: two threads' plain increments could bring the number back to one a cached answer was taken at.
    internal static void Changed() => Interlocked.Increment(ref s_current);
}
