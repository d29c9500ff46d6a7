using System.Runtime.InteropServices;

namespace Kelvane.Engine.Objects;

/// <summary>
/// Searches of the engine's own lists by reference. Their items (objects, components, routines) compare by
/// reference anyway; the list's own search calls the virtual Equals on every item it passes, and these lists are
/// searched each time a pooled piece goes in or out.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    /// <summary>Removes the first occurrence, as <see cref="List{T}.Remove"/> does.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        var index = IndexOf(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}
