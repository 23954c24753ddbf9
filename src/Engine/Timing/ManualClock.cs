namespace Engine.Timing;

/// <summary>A clock that moves only when told; the headless host's clock.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime start;
    private TimeSpan calendarShift;

    public ManualClock(DateTime? startUtc = null) => start = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double Seconds { get; private set; }

    public DateTime UtcNow => start.AddSeconds(Seconds) + calendarShift;

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock cannot go back");
        }
        Seconds += seconds;
    }

    /// <summary>
    /// Sets the calendar time forward (positive) or back (negative), as a player changing the device's clock does;
    /// <see cref="Seconds"/>, the monotonic count, goes on unchanged.
    /// </summary>
    public void ShiftCalendar(TimeSpan by) => calendarShift += by;
}
