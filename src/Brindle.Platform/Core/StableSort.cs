namespace Brindle.Platform.Core;

/// <summary>
/// Sorting for the per-frame draw lists without allocating (the framework's sort makes a delegate from a
/// comparer on every call). Comparers must give a total order (the draw lists break ties by creation),
/// so the result does not depend on the algorithm.
/// </summary>
internal static class StableSort
{
    public static void Sort<T, TComparer>(List<T> list, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        if (list.Count > 1)
        {
            QuickSort(list, 0, list.Count - 1, comparer, 2 * (int)Math.Log2(list.Count));
        }
    }

    private static void QuickSort<T, TComparer>(List<T> list, int lo, int hi, TComparer comparer, int depth)
        where TComparer : struct, IComparer<T>
    {
        while (hi - lo > 16)
        {
            if (depth-- == 0)
            {
                InsertionSort(list, lo, hi, comparer);
                return;
            }

            var p = Partition(list, lo, hi, comparer);

            // Recurse into the smaller side, loop on the larger: the stack stays shallow.
            if (p - lo < hi - p)
            {
                QuickSort(list, lo, p - 1, comparer, depth);
                lo = p + 1;
            }
            else
            {
                QuickSort(list, p + 1, hi, comparer, depth);
                hi = p - 1;
            }
        }

        InsertionSort(list, lo, hi, comparer);
    }

    private static int Partition<T, TComparer>(List<T> list, int lo, int hi, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        var mid = lo + ((hi - lo) / 2);
        if (comparer.Compare(list[mid], list[lo]) < 0)
        {
            Swap(list, mid, lo);
        }

        if (comparer.Compare(list[hi], list[lo]) < 0)
        {
            Swap(list, hi, lo);
        }

        if (comparer.Compare(list[hi], list[mid]) < 0)
        {
            Swap(list, hi, mid);
        }

        Swap(list, mid, hi - 1);
        var pivot = list[hi - 1];
        var i = lo;
        var j = hi - 1;
        while (true)
        {
            while (comparer.Compare(list[++i], pivot) < 0)
            {
            }

            while (comparer.Compare(pivot, list[--j]) < 0)
            {
            }

            if (i >= j)
            {
                break;
            }

            Swap(list, i, j);
        }

        Swap(list, i, hi - 1);
        return i;
    }

    private static void InsertionSort<T, TComparer>(List<T> list, int lo, int hi, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        for (int i = lo + 1; i <= hi; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= lo && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static void Swap<T>(List<T> list, int a, int b) => (list[a], list[b]) = (list[b], list[a]);
}
