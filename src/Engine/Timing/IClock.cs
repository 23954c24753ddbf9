namespace Engine.Timing;

/// <summary>The host's source of time: a monotonic seconds counter and the calendar time.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start; never goes back.</summary>
    double Seconds { get; }

    DateTime UtcNow { get; }
}
