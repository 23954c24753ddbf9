namespace Engine.Hosting;

/// <summary>
/// The members a system steps each frame. Removing during a step leaves a hole that the step skips and that is closed
/// after it, so members may leave (or join, from the next frame) while the list is being walked, without allocating.
/// </summary>
public sealed class StableList<T> where T : class
{
    private readonly List<T?> items = new();
    private int walking;
    private bool holes;

    /// <summary>Slots, holes included; walk <c>0..Count</c> between <see cref="BeginWalk"/> and <see cref="EndWalk"/>.</summary>
    public int Count => items.Count;

    /// <summary>The member at <paramref name="index"/>, or null for a hole.</summary>
    public T? this[int index] => items[index];

    public void Add(T item) => items.Add(item);

    public bool Contains(T item) => items.Contains(item);

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        if (walking > 0)
        {
            items[i] = null;
            holes = true;
        }
        else
        {
            items.RemoveAt(i);
        }
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking == 0 && holes)
        {
            holes = false;
            items.RemoveAll(static x => x is null);
        }
    }
}
