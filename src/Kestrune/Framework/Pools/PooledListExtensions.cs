using Engine.Core;

namespace Kestrune.Pool;

/// <summary>
/// The objects a view has taken from its pools and shows now, kept in a plain list in the order taken (a plain list,
/// so that a cloned view gets a list of its own), and given back to their pools together. Nothing here allocates once
/// the list has grown to its size.
/// </summary>
public static class PooledListExtensions
{
    /// <summary>Takes an object from <paramref name="pool"/> into the list; null when there is no pool or it gave none.</summary>
    public static TItem? Take<T, TItem>(this List<T> list, SimplePool<TItem>? pool)
        where T : SimplePoolableObject
        where TItem : T
    {
        ArgumentNullException.ThrowIfNull(list);
        if (pool?.Pop() is not { } item)
        {
            return null;
        }
        list.Add(item);
        return item;
    }

    /// <summary>Returns the object at <paramref name="index"/> to its pool and drops it from the list.</summary>
    public static void ReturnAt<T>(this List<T> list, int index)
        where T : SimplePoolableObject
    {
        ArgumentNullException.ThrowIfNull(list);
        var item = list[index];
        list.RemoveAt(index);
        if (EngineObject.IsAlive(item))
        {
            item.Deactivate();
        }
    }

    /// <summary>Returns every object to its pool, the last taken first; destroyed ones are only dropped.</summary>
    /// <param name="list">The objects taken.</param>
    /// <param name="switchOff">Also switch each scene object off: for objects that only hide themselves when returned.</param>
    public static void ReturnAll<T>(this List<T> list, bool switchOff = false)
        where T : SimplePoolableObject
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (EngineObject.IsAlive(item))
            {
                item.Deactivate();
                if (switchOff)
                {
                    item.gameObject.SetActive(false);
                }
            }
        }
        list.Clear();
    }
}
