namespace Services.Backend;

/// <summary>How the stand-in remote configuration answers the next fetches.</summary>
public enum FetchAnswer
{
    Success,
    Failure,
    Throttled,
}
