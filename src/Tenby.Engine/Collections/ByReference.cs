using System.Runtime.InteropServices;

namespace Tenby.Engine;

/// <summary>
/// Searches that find this very object, never another that Equals calls equal. A collection's own search makes an
/// equality comparer for its type on first use, so the first search of a type in a frame would allocate.
/// </summary>
public static class ByReference
{
    /// <summary>The index of the first entry that is this very object; -1 when there is none.</summary>
    public static int IndexOfSame<T>(ReadOnlySpan<T> items, T item) where T : class?
    {
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <inheritdoc cref="IndexOfSame{T}(ReadOnlySpan{T}, T)"/>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class? =>
        IndexOfSame((ReadOnlySpan<T>)CollectionsMarshal.AsSpan(list), item);

    /// <summary>Removes the first entry that is this very object; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class?
    {
        int i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
