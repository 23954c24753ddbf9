namespace Halvern.Match;

/// <summary>
/// The cancel flag of a pending scene-object request. The requester cancels it when it no longer wants the object (its
/// callback then receives nothing) and disposes it in its callback.
/// </summary>
public sealed class MatchContentToken : IDisposable
{
    public bool IsCancellationRequested { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Cancel() => IsCancellationRequested = true;

    public void Dispose() => IsDisposed = true;
}
