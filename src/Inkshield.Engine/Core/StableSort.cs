namespace Inkshield.Engine.Core;

/// <summary>
/// Orders the short lists the frame sorts (cameras by depth, canvases by sorting order) in place,
/// keeping equal keys in the order they came, and allocating nothing. An insertion sort: the lists
/// hold a handful of items that are nearly always in order already.
/// </summary>
public static class StableSort
{
    public static void ByKey<T, TKey>(List<T> items, Func<T, TKey> key)
        where TKey : IComparable<TKey>
    {
        for (int i = 1; i < items.Count; i++)
        {
            T item = items[i];
            TKey itemKey = key(item);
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
