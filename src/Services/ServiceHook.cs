using Engine.Threading;

namespace Services;

/// <summary>
/// The narrow test hook every stand-in service carries: make an operation fail with a given error, or hold its answer
/// back for a number of frames. Operations are named by the service's own method names ("Init", "UpdateValues").
/// </summary>
public sealed class ServiceHook
{
    private readonly Dictionary<string, string> failures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> delays = new(StringComparer.Ordinal);

    /// <summary>Every later call of <paramref name="operation"/> fails with <paramref name="error"/> until <see cref="Clear"/>.</summary>
    public void Fail(string operation, string error = "refused by the test hook")
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        failures[operation] = error;
    }

    /// <summary>Every later answer of <paramref name="operation"/> arrives <paramref name="frames"/> frames later than it would.</summary>
    public void Delay(string operation, int frames)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        delays[operation] = frames;
    }

    /// <summary>Takes back the failure and the delay of <paramref name="operation"/>.</summary>
    public void Clear(string operation)
    {
        failures.Remove(operation);
        delays.Remove(operation);
    }

    /// <summary>True (with the error) when <paramref name="operation"/> is set to fail.</summary>
    public bool IsFailing(string operation, out string error)
    {
        if (failures.TryGetValue(operation, out var found))
        {
            error = found;
            return true;
        }
        error = string.Empty;
        return false;
    }

    /// <summary>Throws a <see cref="ServiceException"/> when <paramref name="operation"/> is set to fail.</summary>
    public void ThrowIfFailing(string service, string operation)
    {
        if (IsFailing(operation, out var error))
        {
            throw new ServiceException($"{service}.{operation}: {error}");
        }
    }

    /// <summary>
    /// Runs <paramref name="answer"/> on the main thread: at the next drain of the main-thread queue, or as many frames
    /// later as the operation's delay says.
    /// </summary>
    public void Answer(string operation, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var frames = delays.TryGetValue(operation, out var delay) ? delay : 0;
        Post(MainThreadQueue.Current, answer, frames);
    }

    private static void Post(MainThreadQueue queue, Action answer, int framesLeft)
    {
        // What is posted during a drain runs at the next one, so each re-post waits one frame.
        queue.Post(() =>
        {
            if (framesLeft == 0)
            {
                answer();
            }
            else
            {
                Post(queue, answer, framesLeft - 1);
            }
        });
    }
}
