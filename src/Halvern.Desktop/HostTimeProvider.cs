using Engine.Timing;

namespace Halvern.Desktop;

/// <summary>The offline library's clock read from the host's: the headless host's clock runs as fast as it steps.</summary>
internal sealed class HostTimeProvider(IClock clock) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(clock.UtcNow, TimeSpan.Zero);
}
