namespace Brindle.Platform.Core;

/// <summary>
/// Insertion sort for the per-frame draw lists: stable, allocation-free, and linear for lists that are
/// already almost in order, as draw lists are from one frame to the next. (The framework's sort makes a
/// delegate from a comparer on every call.)
/// </summary>
internal static class StableSort
{
    public static void Sort<T, TComparer>(List<T> list, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
