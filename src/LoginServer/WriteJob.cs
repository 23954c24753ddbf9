using Microsoft.Data.Sqlite;

namespace LoginServer;

/// <summary>One writer's work waiting for its turn in the store's next commit, and what became of it.</summary>
internal abstract class WriteJob
{
    private readonly ManualResetEventSlim done = new();
    private Exception? failure;

    public bool IsDone => done.IsSet;

    public abstract void Run(StoreConnection connection, SqliteTransaction transaction);

    /// <summary>The work failed, or its commit did: its answer is that failure.</summary>
    public void Fail(Exception exception) => failure ??= exception;

    /// <summary>Committed or failed: the writer may go on.</summary>
    public void Finish() => done.Set();

    public void Wait(TimeSpan timeout) => done.Wait(timeout);

    protected void ThrowIfFailed()
    {
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }
}

/// <summary>A write whose answer is a <typeparamref name="T"/>, given once the write is committed.</summary>
internal sealed class WriteJob<T>(Func<StoreConnection, SqliteTransaction, T> work) : WriteJob
{
    private T? result;

    public override void Run(StoreConnection connection, SqliteTransaction transaction) => result = work(connection, transaction);

    public T Result()
    {
        ThrowIfFailed();
        return result!;
    }
}
