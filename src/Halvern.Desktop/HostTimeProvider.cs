using Engine.Timing;

namespace Halvern.Desktop;

/// <summary>
/// The offline library's clock read from the host's: the headless host's clock runs as fast as it steps. A
/// presentation moves it on past a count-down (<see cref="Offset"/>).
/// </summary>
internal sealed class HostTimeProvider(IClock clock) : TimeProvider
{
    public TimeSpan Offset { get; set; }

    public override DateTimeOffset GetUtcNow() => new(clock.UtcNow + Offset, TimeSpan.Zero);
}
