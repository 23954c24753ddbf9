using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// A running routine: an iterator stepped once a frame that yields what it waits for. Yielding a routine waits for it
/// to end; yielding an iterator runs it nested to its end before the outer one resumes.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal double resumeAt;
    internal bool waitForEndOfFrame;
    internal int lastStepFrame = -1;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    /// <summary>The behaviour that started it, or null for a free routine.</summary>
    public Behaviour? Owner { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Stopped from outside before its end.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>A step threw; <see cref="Error"/> holds what.</summary>
    public bool IsFaulted => Error is not null;

    public Exception? Error { get; internal set; }

    /// <summary>Raised once when the routine ends, however it ends.</summary>
    public event Action<Routine>? completed;

    internal void RaiseCompleted()
    {
        var handler = completed;
        completed = null;
        handler?.Invoke(this);
    }
}
