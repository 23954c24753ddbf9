using System.Collections;
using Engine.Core;

namespace Kestrune.Pool;

/// <summary>
/// The objects a view has taken from its pools and shows now, in the order taken; they go back to their pools
/// together. Taking, removing and returning allocate nothing once the list has grown to its size.
/// </summary>
/// <typeparam name="T">What the list holds; the pools it takes from may hand out any kind of it.</typeparam>
public sealed class PooledList<T> : IReadOnlyList<T>
    where T : SimplePoolableObject
{
    private readonly List<T> items = new();

    /// <inheritdoc/>
    public int Count => items.Count;

    /// <inheritdoc/>
    public T this[int index] => items[index];

    /// <summary>Takes an object from <paramref name="pool"/> into the list; null when there is no pool or it gave none.</summary>
    public TItem? Take<TItem>(SimplePool<TItem>? pool)
        where TItem : T
    {
        if (pool?.Pop() is not { } item)
        {
            return null;
        }
        items.Add(item);
        return item;
    }

    /// <summary>Returns the object at <paramref name="index"/> to its pool and drops it from the list.</summary>
    public void ReturnAt(int index)
    {
        var item = items[index];
        items.RemoveAt(index);
        if (EngineObject.IsAlive(item))
        {
            item.Deactivate();
        }
    }

    /// <summary>Returns every object to its pool, the last taken first; destroyed ones are only dropped.</summary>
    /// <param name="switchOff">Also switch each scene object off: objects that only hide themselves when returned.</param>
    public void ReturnAll(bool switchOff = false)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (EngineObject.IsAlive(item))
            {
                item.Deactivate();
                if (switchOff)
                {
                    item.gameObject.SetActive(false);
                }
            }
        }
        items.Clear();
    }

    /// <summary>The first object that <paramref name="match"/> accepts, or null.</summary>
    public T? Find(Predicate<T> match) => items.Find(match);

    /// <summary>Enumerates without allocating.</summary>
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
