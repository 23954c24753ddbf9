namespace Engine.UI;

/// <summary>
/// An insertion sort for the short lists sorted every frame (canvases, raycast hits). It keeps equal items in order
/// and, unlike List.Sort with a comparer object, allocates nothing.
/// </summary>
internal static class StableSort
{
    public static void Sort<T>(List<T> list, IComparer<T> comparer)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
