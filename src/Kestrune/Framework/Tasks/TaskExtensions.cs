using Kestrune.Debugging;
using System.Diagnostics.CodeAnalysis;

namespace Kestrune.Tasks;

/// <summary>
/// Chaining, handlers and main-thread hand-over for tasks of the platform services. Chains and handlers run on worker
/// threads of the task library; the <c>OnMainThread</c>, <c>ContinueOnMainThread</c> and <c>DebugLog</c> members copy a
/// task's outcome to a new task on the main thread through <see cref="Loom"/> and must be called on the main thread.
/// Errors thrown inside chained steps and handlers never escape: they are reported once and become the fault of the
/// returned task (or go to the failure handler). A cancellation always reaches the failure side, never a success handler.
/// </summary>
public static class TaskExtensions
{
    // Chains: the continuation runs on a worker, never inline on the caller's thread.

    /// <summary>Runs <paramref name="next"/> after <paramref name="task"/> succeeded; the result ends when it returns.</summary>
    public static Task Then(this Task task, Action<Task> next)
    {
        Require(task, next);
        var r = new TaskCompletionSource();
        task.ContinueWith(t =>
        {
            if (CopiedFailure(t, r))
            {
                return;
            }
            Guard(r, () =>
            {
                next(t);
                r.TrySetResult();
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return r.Task;
    }

    /// <summary>Runs <paramref name="next"/> after <paramref name="task"/> succeeded and follows the task it returns.</summary>
    public static Task Then(this Task task, Func<Task, Task> next)
    {
        Require(task, next);
        var r = new TaskCompletionSource();
        task.ContinueWith(t =>
        {
            if (CopiedFailure(t, r))
            {
                return;
            }
            Guard(r, () => Follow(next(t), r));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return r.Task;
    }

    /// <summary>Finishes with the value <paramref name="next"/> gives after <paramref name="task"/> succeeded.</summary>
    public static Task<T> Then<T>(this Task task, Func<Task, T> next)
    {
        Require(task, next);
        var r = new TaskCompletionSource<T>();
        task.ContinueWith(t =>
        {
            if (CopiedFailure(t, r))
            {
                return;
            }
            Guard(r, () => r.TrySetResult(next(t)));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return r.Task;
    }

    /// <summary>Follows the task <paramref name="next"/> returns after <paramref name="task"/> succeeded, with its result.</summary>
    public static Task<T> Then<T>(this Task task, Func<Task, Task<T>> next)
    {
        Require(task, next);
        var r = new TaskCompletionSource<T>();
        task.ContinueWith(t =>
        {
            if (CopiedFailure(t, r))
            {
                return;
            }
            Guard(r, () => Follow(next(t), r));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return r.Task;
    }

    /// <inheritdoc cref="Then(Task, Action{Task})"/>
    public static Task Then<T>(this Task<T> task, Action<Task<T>> next)
    {
        Require(task, next);
        return ((Task)task).Then(_ => next(task));
    }

    /// <inheritdoc cref="Then(Task, Func{Task, Task})"/>
    public static Task Then<T>(this Task<T> task, Func<Task<T>, Task> next)
    {
        Require(task, next);
        return ((Task)task).Then(_ => next(task));
    }

    /// <inheritdoc cref="Then{T}(Task, Func{Task, T})"/>
    public static Task<S> Then<T, S>(this Task<T> task, Func<Task<T>, S> next)
    {
        Require(task, next);
        return ((Task)task).Then(_ => next(task));
    }

    /// <inheritdoc cref="Then{T}(Task, Func{Task, Task{T}})"/>
    public static Task<S> Then<T, S>(this Task<T> task, Func<Task<T>, Task<S>> next)
    {
        Require(task, next);
        return ((Task)task).Then(_ => next(task));
    }

    // Handlers: run on a worker thread.

    /// <summary>
    /// When <paramref name="task"/> ends: runs <paramref name="finalAction"/>, then, if the task faulted or was
    /// cancelled, <paramref name="exceptionHandler"/> with the first inner error or a cancellation error.
    /// </summary>
    public static void Finally(this Task task, Action<Exception>? exceptionHandler, Action? finalAction = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(t =>
        {
            if (finalAction is not null)
            {
                Report(finalAction);
            }
            if (FailureOf(t) is { } failure)
            {
                Fail(exceptionHandler, failure);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// When <paramref name="task"/> ends: <paramref name="successHandler"/> after a success, otherwise
    /// <paramref name="exceptionHandler"/> with the first inner error (or a cancellation error). A success handler that
    /// throws is reported and its error goes to the failure handler.
    /// </summary>
    public static void Then(this Task task, Action successHandler, Action<Exception>? exceptionHandler)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(successHandler);
        task.ContinueWith(t =>
        {
            if (FailureOf(t) is { } failure)
            {
                Fail(exceptionHandler, failure);
                return;
            }
            Succeed(exceptionHandler, successHandler);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// As <see cref="Then(Task, Action, Action{Exception}?)"/>, handing the result to <paramref name="successHandler"/>.
    /// A cancelled task has no result: the cancellation is reported, then goes to the failure handler.
    /// </summary>
    public static void Then<T>(this Task<T> task, Action<T> successHandler, Action<Exception>? exceptionHandler)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(successHandler);
        task.ContinueWith(t =>
        {
            if (t.IsCanceled)
            {
                // A cancelled task has no result to hand over: that is an error of this call, reported as one.
                var cancelled = new TaskCanceledException(t);
                DebugLogger.LogException(cancelled);
                if (exceptionHandler is not null)
                {
                    Report(() => exceptionHandler(cancelled));
                }
                return;
            }
            if (FailureOf(t) is { } failure)
            {
                Fail(exceptionHandler, failure);
                return;
            }
            Succeed(exceptionHandler, () => successHandler(ResultOf(t)));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Main-thread hand-over.

    /// <summary>A task that ends as <paramref name="task"/> did, set on the main thread.</summary>
    public static Task OnMainThread(this Task task) => MirrorPlain(task, null, logFault: false);

    /// <inheritdoc cref="OnMainThread(Task)"/>
    public static Task<T> OnMainThread<T>(this Task<T> task) => Mirror(task, null, logFault: false);

    /// <summary>As <see cref="OnMainThread(Task)"/>, then calls <paramref name="continuation"/> with the mirror, on the main thread.</summary>
    public static Task ContinueOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return MirrorPlain(task, continuation, logFault: false);
    }

    /// <inheritdoc cref="ContinueOnMainThread(Task, Action{Task})"/>
    public static Task<T> ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return Mirror(task, continuation, logFault: false);
    }

    /// <summary>Reports a fault of <paramref name="task"/> (on a worker) and mirrors its outcome on the main thread.</summary>
    public static Task DebugLog(this Task task) => MirrorPlain(task, null, logFault: true);

    /// <inheritdoc cref="DebugLog(Task)"/>
    public static Task<T> DebugLog<T>(this Task<T> task) => Mirror(task, null, logFault: true);

    private static Task MirrorPlain(Task task, Action<Task>? continuation, bool logFault)
    {
        var r = new TaskCompletionSource();
        WhenDoneOnMainThread(task, logFault, t =>
        {
            if (!CopiedFailure(t, r))
            {
                r.SetResult();
            }
            if (continuation is not null)
            {
                Report(() => continuation(r.Task));
            }
        });
        return r.Task;
    }

    private static Task<T> Mirror<T>(Task<T> task, Action<Task<T>>? continuation, bool logFault)
    {
        var r = new TaskCompletionSource<T>();
        WhenDoneOnMainThread(task, logFault, t =>
        {
            if (!CopiedFailure(t, r))
            {
                r.SetResult(ResultOf(t));
            }
            if (continuation is not null)
            {
                Report(() => continuation(r.Task));
            }
        });
        return r.Task;
    }

    /// <summary>
    /// When <paramref name="task"/> ends: reports its fault on the worker if <paramref name="logFault"/>, then hands it
    /// to <paramref name="settle"/> on the main thread.
    /// </summary>
    private static void WhenDoneOnMainThread<TTask>(TTask task, bool logFault, Action<TTask> settle)
        where TTask : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        var loom = Loom.Instance;
        task.ContinueWith(t =>
        {
            if (logFault && t.IsFaulted)
            {
                DebugLogger.LogException(t.Exception!);
            }
            loom.QueueOnMainThread(() => settle(task));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Require(Task? task, Delegate? next)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(next);
    }

    /// <summary>Copies a fault or cancellation of <paramref name="t"/> to <paramref name="r"/>; true when it did.</summary>
    private static bool CopiedFailure(Task t, TaskCompletionSource r)
    {
        if (t.IsFaulted)
        {
            r.TrySetException(t.Exception!.InnerExceptions);
            return true;
        }
        if (t.IsCanceled)
        {
            r.TrySetCanceled();
            return true;
        }
        return false;
    }

    private static bool CopiedFailure<T>(Task t, TaskCompletionSource<T> r)
    {
        if (t.IsFaulted)
        {
            r.TrySetException(t.Exception!.InnerExceptions);
            return true;
        }
        if (t.IsCanceled)
        {
            r.TrySetCanceled();
            return true;
        }
        return false;
    }

    private static void Follow(Task n, TaskCompletionSource r)
    {
        ArgumentNullException.ThrowIfNull(n, "next");
        n.ContinueWith(t =>
        {
            if (!CopiedFailure(t, r))
            {
                r.TrySetResult();
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Follow<T>(Task<T> n, TaskCompletionSource<T> r)
    {
        ArgumentNullException.ThrowIfNull(n, "next");
        n.ContinueWith(t =>
        {
            if (!CopiedFailure(t, r))
            {
                Guard(r, () => r.TrySetResult(ResultOf(t)));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Guard(TaskCompletionSource r, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
            r.TrySetException(e);
        }
    }

    private static void Guard<T>(TaskCompletionSource<T> r, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
            r.TrySetException(e);
        }
    }

    /// <summary>The error a failure handler receives: the first inner error of a fault, or a cancellation error.</summary>
    private static Exception? FailureOf(Task t)
    {
        if (t.IsCanceled)
        {
            return new TaskCanceledException(t);
        }
        if (t.IsFaulted)
        {
            var flat = t.Exception!.Flatten();
            return flat.InnerExceptions.Count > 0 ? flat.InnerExceptions[0] : flat;
        }
        return null;
    }

    private static void Fail(Action<Exception>? exceptionHandler, Exception failure)
    {
        if (exceptionHandler is null)
        {
            // Nobody listens for the failure: report it rather than pass it off as a success.
            DebugLogger.LogException(failure);
            return;
        }
        Report(() => exceptionHandler(failure));
    }

    private static void Succeed(Action<Exception>? exceptionHandler, Action successHandler)
    {
        try
        {
            successHandler();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
            if (exceptionHandler is not null)
            {
                Report(() => exceptionHandler(e));
            }
        }
    }

    private static void Report(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            DebugLogger.LogException(e);
        }
    }

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "Read only after the task has finished, so it never blocks.")]
    private static T ResultOf<T>(Task<T> finished) => finished.Result;
}
