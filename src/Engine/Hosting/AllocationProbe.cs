namespace Engine.Hosting;

/// <summary>
/// While <see cref="Enabled"/>, the frame loop notes each behaviour call, frame system and engine step that
/// allocated on the main thread, with the bytes, so a report can name where a frame's bytes went. The notes sit in a
/// fixed buffer that the reader empties once a frame; noting allocates nothing.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Notes kept between two reads; a frame with more keeps the first ones and counts the rest.</summary>
    public const int Capacity = 256;

    private static readonly (object Source, string Step, long Bytes)[] notes = new (object, string, long)[Capacity];
    private static int count;

    /// <summary>Off by default: the loop then measures nothing.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Notes that did not fit since the last read.</summary>
    public static int Dropped { get; private set; }

    /// <summary>
    /// Measures the bytes on this thread so far, for <see cref="Note"/>; -1 while off, so a step during which the probe
    /// was switched on (a report made by a load) is not charged with every byte the thread ever allocated.
    /// </summary>
    public static long Mark() => Enabled ? GC.GetAllocatedBytesForCurrentThread() : -1;

    /// <summary>Keeps what <paramref name="source"/> (a type, or an engine step's name) allocated since <paramref name="before"/>, if anything.</summary>
    public static void Note(object source, string step, long before)
    {
        if (!Enabled || before < 0)
        {
            return;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes <= 0)
        {
            return;
        }
        if (count == Capacity)
        {
            Dropped++;
            return;
        }
        notes[count++] = (source, step, bytes);
    }

    /// <summary>The notes since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<(object Source, string Step, long Bytes)> Notes => notes.AsSpan(0, count);

    public static void Clear()
    {
        Array.Clear(notes, 0, count);
        count = 0;
        Dropped = 0;
    }
}
