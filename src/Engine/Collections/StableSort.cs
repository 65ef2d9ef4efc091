namespace Engine.Collections;

/// <summary>
/// Sorts a list in place by a key, keeping items of equal keys in the order they had, without garbage.
/// For the short, mostly sorted lists that are put in order every frame (cameras, canvases).
/// </summary>
internal static class StableSort
{
    public static void ByKey<T, TKey>(List<T> items, Func<T, TKey> key) where TKey : IComparable<TKey>
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var itemKey = key(item);
            int j = i - 1;
            while (j >= 0 && key(items[j]).CompareTo(itemKey) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
