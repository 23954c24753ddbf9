namespace Services.Backend;

/// <summary>The outcome of the last remote-configuration fetch; success first.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the service says about its fetches.</summary>
public readonly record struct ConfigInfo(DateTime FetchTime, DateTime ThrottledEndTime, LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

/// <summary>How a service operation ended: completed, faulted (with the error) or cancelled.</summary>
public readonly record struct TaskOutcome(bool IsFaulted, bool IsCanceled, Exception? Exception)
{
    public static TaskOutcome Completed => new(false, false, null);

    public static TaskOutcome Cancelled => new(false, true, null);

    public static TaskOutcome Faulted(Exception error) => new(true, false, error);
}
