namespace Halvern.Content;

/// <summary>
/// The reusable withdraw flag of a waiting pooled request. The requester cancels it when it no longer wants the object
/// (its callback then receives nothing) and disposes it in its callback, which returns it to the free queue.
/// </summary>
public sealed class CancellationToken
{
    private static readonly Queue<CancellationToken> free = new();

    public bool IsCancellationRequested { get; private set; }

    /// <summary>A token from the free queue with its flag cleared, or a new one.</summary>
    public static CancellationToken GetToken()
    {
        var token = free.Count > 0 ? free.Dequeue() : new CancellationToken();
        token.Init();
        return token;
    }

    public void Cancel() => IsCancellationRequested = true;

    /// <summary>Cancels and returns the token to the free queue; its holder must not use it afterwards.</summary>
    public void Dispose()
    {
        IsCancellationRequested = true;
        free.Enqueue(this);
    }

    public void Init() => IsCancellationRequested = false;
}
