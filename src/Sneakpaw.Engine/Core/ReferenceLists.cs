namespace Sneakpaw.Engine.Core;

/// <summary>
/// Finding and removing objects in lists by reference. <c>List.Remove</c>, <c>IndexOf</c> and
/// <c>Contains</c> go through the element type's default equality comparer, which the runtime
/// makes (about 90 B) at its first use for that type in the process: for the lists that
/// components leave when they are disabled or destroyed, that first use came mid-play, at the
/// first pick-up, put-away bullet or switched-off wall of a run.
/// </summary>
public static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsReference<T>(this List<T> list, T item) where T : class => list.IndexOfReference(item) >= 0;

    /// <summary>Removes the first occurrence, keeping the order of the rest; false when absent.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
