namespace Halvern.Tests.Client;

/// <summary>A clock the test advances by hand.</summary>
public sealed class TestTimeProvider : TimeProvider
{
    private DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Moves the clock forward to <paramref name="time"/>; the library's clock never goes back.</summary>
    public void AdvanceTo(DateTimeOffset time)
    {
        if (time < now)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"the test clock is at {now:O} and only moves forward");
        }
        now = time;
    }
}
