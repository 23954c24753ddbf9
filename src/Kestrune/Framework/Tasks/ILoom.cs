namespace Kestrune.Tasks;

/// <summary>A queue of work for the main thread.</summary>
public interface ILoom
{
    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame; safe from any thread.</summary>
    void QueueOnMainThread(Action action);

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the first frame whose game time is at least
    /// <paramref name="time"/> seconds after now; 0 means the next frame.
    /// </summary>
    void QueueOnMainThread(Action action, float time);
}
