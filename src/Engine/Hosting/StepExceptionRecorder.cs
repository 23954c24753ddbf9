using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Keeps the exceptions the log receives on the stepping thread while a headless frame runs. The engine logs a failing
/// component and goes on, which is right for a player but would let a test pass over an Update that throws each frame.
/// </summary>
internal sealed class StepExceptionRecorder : ILogSink
{
    private readonly List<Exception> exceptions = new();
    private int steppingThread = -1;

    public IReadOnlyList<Exception> Exceptions
    {
        get
        {
            lock (exceptions)
            {
                return exceptions.ToArray();
            }
        }
    }

    public int Count
    {
        get
        {
            lock (exceptions)
            {
                return exceptions.Count;
            }
        }
    }

    public void BeginStep() => steppingThread = Environment.CurrentManagedThreadId;

    public void EndStep() => steppingThread = -1;

    public void Write(LogLevel level, string message, Exception? exception)
    {
        // Other hosts' threads and background workers log through the same process-wide log.
        if (level != LogLevel.Exception || steppingThread != Environment.CurrentManagedThreadId)
        {
            return;
        }
        lock (exceptions)
        {
            exceptions.Add(exception ?? new InvalidOperationException(message));
        }
    }
}
