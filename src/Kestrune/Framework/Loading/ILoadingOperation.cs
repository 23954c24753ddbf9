using System.Collections;

namespace Kestrune.Loading;

/// <summary>
/// Long-running work stepped once a frame (<see cref="IEnumerator.MoveNext"/> is true while more steps are needed)
/// until it is done. Faults are reported through <see cref="IsFaulted"/> and <see cref="Error"/>, never by throwing.
/// </summary>
public interface ILoadingOperation : IEnumerator, IDisposable, ICancellable
{
    /// <summary>The operations this one waits on and steps itself; empty when none.</summary>
    ILoadingOperation[] GetDependantOperations();

    /// <summary>Progress from 0 to 1 (a done operation may still report less; aggregates count it as complete).</summary>
    float Progress { get; }

    /// <summary>Set once when the operation ends: succeeded, faulted or cancelled.</summary>
    bool Done { get; }

    bool IsFaulted { get; }

    /// <summary>What went wrong, or the empty text.</summary>
    string Error { get; }

    /// <summary>Gives the caller's use back: a finished operation is disposed, an unfinished one cancelled.</summary>
    void DisposeOperation();

    /// <summary>Starts the operation on the process-wide runner; <paramref name="onDone"/> is called when it ends.</summary>
    void Run(Action? onDone = null);
}

/// <summary>A loading operation with a typed result.</summary>
public interface ILoadingOperation<out T> : ILoadingOperation
{
    /// <summary>The result; meaningful once the operation succeeded.</summary>
    T Result { get; }

    /// <summary>
    /// Adds handlers: <paramref name="successHandler"/> receives the result, <paramref name="exceptionHandler"/> the
    /// failure (a fault or a cancellation). On a finished operation the outcome is delivered at once.
    /// </summary>
    void Then(Action<T>? successHandler, Action<Exception>? exceptionHandler);
}
