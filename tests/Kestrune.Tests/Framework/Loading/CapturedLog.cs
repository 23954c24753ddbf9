/*
 * Swaps the static DebugLogger.onException handler for one that collects exceptions, and puts the
 * earlier handler back on disposal. The handler is shared by the whole process, so nested captures
 * must be disposed in reverse order.
 */
using Kestrune.Debugging;

namespace Kestrune.Tests.Framework.Loading;

/// <summary>Records the exceptions the framework hands to <see cref="DebugLogger.LogException"/> while a test runs.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly Action<Exception>? previous;
    private readonly List<Exception> exceptions = new();

    public CapturedLog()
    {
        previous = DebugLogger.onException;
        DebugLogger.onException = e =>
        {
            // The same lock guards adding and copying, so exceptions may arrive from another
            // thread while a test reads them.
            lock (exceptions)
            {
                exceptions.Add(e);
            }
        };
    }

    public IReadOnlyList<Exception> Exceptions
    {
        get
        {
            lock (exceptions)
            {
                // Hands out a snapshot, which later exceptions do not change.
                return exceptions.ToArray();
            }
        }
    }

    public void Dispose() => DebugLogger.onException = previous;
}
