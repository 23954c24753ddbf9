using Engine.Threading;

namespace Kestrune.AssetBundles;

/// <summary>
/// Work run on a thread-pool worker whose outcome is written on the main thread, at the next drain of the main-thread
/// queue, so that the operations polling it only ever see a finished or an unfinished job, never a half-written one.
/// </summary>
internal sealed class BackgroundJob<T>
    where T : class
{
    private readonly Action<BackgroundJob<T>>? onFinished;

    private BackgroundJob(Action<BackgroundJob<T>>? onFinished) => this.onFinished = onFinished;

    /// <summary>True once the outcome is in (main thread).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The value, once done without a failure.</summary>
    public T? Value { get; private set; }

    /// <summary>The failure, once done with one.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>0 while running, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Starts <paramref name="work"/> on a worker; <paramref name="onFinished"/> runs on the main thread after the outcome is set.</summary>
    public static BackgroundJob<T> Start(Func<T> work, Action<BackgroundJob<T>>? onFinished = null)
    {
        var job = new BackgroundJob<T>(onFinished);
        MainThreadQueue.Current.RunInBackground(work, job.Succeed, job.Fail);
        return job;
    }

    private void Succeed(T value)
    {
        Value = value;
        IsDone = true;
        onFinished?.Invoke(this);
    }

    private void Fail(Exception failure)
    {
        Failure = failure;
        IsDone = true;
        onFinished?.Invoke(this);
    }
}
