namespace Engine.Timing;

/// <summary>A clock that moves only when told; the headless host's clock.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime start;

    public ManualClock(DateTime? startUtc = null) => start = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Seconds { get; private set; }

    public DateTime UtcNow => start.AddSeconds(Seconds);

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock cannot go back");
        }
        Seconds += seconds;
    }
}
