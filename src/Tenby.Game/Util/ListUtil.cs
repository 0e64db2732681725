namespace Tenby.Game.Util;

/// <summary>
/// Removal by reference. A list's own Remove makes an equality comparer for its type on first use, so the first
/// block or laser put back in a frame of play would allocate.
/// </summary>
public static class ListUtil
{
    /// <summary>Removes the first entry that is this very object; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
