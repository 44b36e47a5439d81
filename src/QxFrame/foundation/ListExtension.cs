namespace QxFrame
{
    /// <summary>A stable sort for lists.</summary>
    public static class ListExtension
    {
        /// <summary>Sorts in place; elements that compare equal keep their order.</summary>
        public static void StableSort<T>(this IList<T> list, Comparison<T> comparison)
        {
            ArgumentNullException.ThrowIfNull(list);
            ArgumentNullException.ThrowIfNull(comparison);
            int n = list.Count;
            var index = new int[n];
            for (int i = 0; i < n; i++)
                index[i] = i;
            Array.Sort(index, (x, y) =>
            {
                int c = comparison(list[x], list[y]);
                return c != 0 ? c : x - y;
            });
            var copy = new T[n];
            list.CopyTo(copy, 0);
            for (int i = 0; i < n; i++)
                list[i] = copy[index[i]];
        }
    }
}

namespace QxPlugins
{
    /// <summary>The same stable sort, for code in this namespace.</summary>
    public static class ListExtension
    {
        /// <summary>Sorts in place; elements that compare equal keep their order.</summary>
        public static void StableSort<T>(this IList<T> list, Comparison<T> comparison) => QxFrame.ListExtension.StableSort(list, comparison);
    }
}
