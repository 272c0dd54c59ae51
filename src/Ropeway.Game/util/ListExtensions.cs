namespace Ropeway.Game.Util;

public static class ListExtensions
{
    /// <summary>
    /// The element after the first occurrence of <paramref name="element"/>, wrapping from the
    /// last to the first. An element not in the list gives the first one.
    /// </summary>
    public static T GetNextInCycle<T>(this IList<T> list, T element)
    {
        if (list.Count == 0)
            throw new InvalidOperationException("GetNextInCycle needs a list with at least one element.");
        return list[(list.IndexOf(element) + 1) % list.Count];
    }

    /// <summary>
    /// Removes the null elements of <paramref name="source"/> in place, keeping the order of the
    /// rest, and returns the same object. Only a modifiable indexed list can be cleaned.
    /// </summary>
    public static IEnumerable<T>? RemoveEmptyElements<T>(this IEnumerable<T>? source)
    {
        if (source == null)
            return null;
        if (source is not IList<T> list || list.IsReadOnly)
            throw new InvalidOperationException("Cannot RemoveEmptyElements");

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                list.RemoveAt(i);
                i--;
            }
        }

        return source;
    }
}
