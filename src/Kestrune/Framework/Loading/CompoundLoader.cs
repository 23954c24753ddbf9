using Kestrune.Runner;

namespace Kestrune.Loading;

/// <summary>
/// A staged loader: each step is a group of operations advanced together, and the next step starts when every
/// operation of the current one has finished. It ends after its last step, at the first operation that ends faulted,
/// or as cancelled when it is cancelled, disposed unfinished, or an operation it steps ends cancelled.
/// </summary>
public sealed class CompoundLoader : ILoadingOperation
{
    private readonly ILoadingOperation[][] operations;
    private readonly List<ILoadingOperation> downloadOperations = new();
    private int currentState;
    private bool disposedValue;
    private bool released;

    /// <param name="operations">The steps in order; each inner array is one step. Null entries are skipped.</param>
    public CompoundLoader(ILoadingOperation[][] operations)
    {
        ArgumentNullException.ThrowIfNull(operations);
        this.operations = new ILoadingOperation[operations.Length][];
        for (int i = 0; i < operations.Length; i++)
        {
            this.operations[i] = operations[i] is { } step ? Array.FindAll(step, static o => o is not null) : [];
        }
        CollectDownloads();
    }

    /// <summary>Called after each step of the loader.</summary>
    public Action? onProgress;

    /// <summary>Index of the current step; the number of steps once all have finished.</summary>
    public int Step => currentState;

    /// <summary>Whether the loader was cancelled: by <see cref="Cancel"/>, by disposal before its end, or because an operation it stepped ended cancelled.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>Expected bytes of the archive downloads that were unfinished when the loader was made.</summary>
    public ulong TotalToDownload => SumOverDownloads(static a => a.TotalSize);

    /// <summary>Bytes downloaded so far by those archive downloads.</summary>
    public ulong TotalDownloaded => SumOverDownloads(static a => a.TotalDownloaded);

    /// <summary>The mean over all operations: 1 for a done one, its own progress clamped to 0..1 otherwise.</summary>
    public float Progress
    {
        get
        {
            int count = 0;
            float sum = 0;
            foreach (var step in operations)
            {
                foreach (var op in step)
                {
                    count++;
                    sum += op.Done ? 1f : Math.Clamp(op.Progress, 0f, 1f);
                }
            }
            return count == 0 ? 1f : Math.Clamp(sum / count, 0f, 1f);
        }
    }

    /// <summary>Every operation is done, or the loader was cancelled.</summary>
    public bool Done => IsCancelled || FirstUnfinished() is null;

    public bool IsFaulted => FirstFaulted() is not null;

    /// <summary>The error of the first faulted operation, in step order; empty when none faulted.</summary>
    public string Error => FirstFaulted()?.Error ?? "";

    /// <summary>The first unfinished operation, so that a routine runner waits on it; null when all are done.</summary>
    public object? Current => IsCancelled ? null : FirstUnfinished();

    /// <summary>One step of the loader; false once it has ended.</summary>
    public bool MoveNext()
    {
        if (IsCancelled || currentState >= operations.Length)
        {
            return false;
        }
        bool more = false;
        foreach (var op in operations[currentState])
        {
            if (op.MoveNext())
            {
                more = true;
            }
            else if (op.IsFaulted)
            {
                return false;
            }
            else if (op.IsCancelled)
            {
                // Someone else cancelled it: what this step needed will not come.
                IsCancelled = true;
                return false;
            }
        }
        if (!more)
        {
            currentState++;
        }
        onProgress?.Invoke();
        return true;
    }

    public void Reset()
    {
    }

    /// <summary>
    /// Stops an unfinished loader as cancelled and gives back its use of every operation (an unshared unfinished one is
    /// cancelled; a shared one keeps running for its other users). Answers whether the loader is cancelled.
    /// </summary>
    public bool Cancel()
    {
        if (Done)
        {
            return IsCancelled;
        }
        IsCancelled = true;
        Release();
        // Ends the runner's routine now rather than after a nested wait on an operation it no longer holds.
        CoroutineHolder.Stop(this);
        return true;
    }

    /// <summary>
    /// Gives back the use of every operation of every step, once. A loader released before it ended is cancelled,
    /// so it neither steps operations it no longer holds nor reports a success.
    /// </summary>
    public void DisposeOperation()
    {
        if (!Done && !IsFaulted)
        {
            Cancel();
            return;
        }
        Release();
    }

    /// <summary>Marks the loader disposed; an unfinished loader is cancelled first.</summary>
    public void Dispose()
    {
        if (disposedValue)
        {
            return;
        }
        if (!Done)
        {
            Cancel();
        }
        disposedValue = true;
    }

    public ILoadingOperation[] GetDependantOperations() => [];

    /// <summary>Starts the loader on the process-wide runner, like any operation.</summary>
    public void Run(Action? onDone = null)
    {
        if (onDone is not null && Done)
        {
            onDone();
            return;
        }
        CoroutineHolder.ExecuteOperation(this, onDone);
    }

    private void Release()
    {
        if (released)
        {
            return;
        }
        released = true;
        foreach (var step in operations)
        {
            foreach (var op in step)
            {
                op.DisposeOperation();
            }
        }
    }

    private ILoadingOperation? FirstUnfinished()
    {
        foreach (var step in operations)
        {
            foreach (var op in step)
            {
                if (!op.Done)
                {
                    return op;
                }
            }
        }
        return null;
    }

    private ILoadingOperation? FirstFaulted()
    {
        foreach (var step in operations)
        {
            foreach (var op in step)
            {
                if (op.IsFaulted)
                {
                    return op;
                }
            }
        }
        return null;
    }

    private void CollectDownloads()
    {
        var seen = new HashSet<ILoadingOperation>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<ILoadingOperation>();
        foreach (var step in operations)
        {
            for (int i = step.Length - 1; i >= 0; i--)
            {
                stack.Push(step[i]);
            }
            while (stack.Count > 0)
            {
                var op = stack.Pop();
                if (!seen.Add(op))
                {
                    continue;
                }
                if (op is IArchiveDownload { DownloadDone: false })
                {
                    downloadOperations.Add(op);
                }
                var deps = op.GetDependantOperations();
                if (deps is null)
                {
                    continue;
                }
                for (int i = deps.Length - 1; i >= 0; i--)
                {
                    if (deps[i] is { } dep)
                    {
                        stack.Push(dep);
                    }
                }
            }
        }
    }

    // NOTE: the callers pass static lambdas, which the compiler caches, so a read allocates nothing.
    private ulong SumOverDownloads(Func<IArchiveDownload, ulong> bytes)
    {
        ulong sum = 0;
        foreach (var d in downloadOperations)
        {
            sum += d is IArchiveDownload a ? bytes(a) : 0;
        }
        return sum;
    }
}
