namespace Halvern.Offline.Tests;

/// <summary>
/// A clock the test advances by hand: the device's wall clock and the monotonic clock beside it. <see cref="Advance"/>
/// moves both (the monotonic one forward only); <see cref="Jump"/> moves the wall clock alone, as a player setting the
/// device clock does.
/// </summary>
public sealed class TestClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private long ticks = TimeSpan.TicksPerDay;

    public override DateTimeOffset GetUtcNow() => now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => ticks;

    public void Advance(TimeSpan by)
    {
        now += by;
        if (by > TimeSpan.Zero)
        {
            ticks += by.Ticks;
        }
    }

    public void Jump(TimeSpan by) => now += by;
}
