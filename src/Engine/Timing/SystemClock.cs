/*
 * Counts seconds on a stopwatch started when the instance is constructed, so resetting the
 * machine's calendar clock moves UtcNow but leaves Seconds running on.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Timing;

/// <summary>The real clock of the desktop host.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Seconds => stopwatch.Elapsed.TotalSeconds;

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The one place the engine reads the wall clock.")]
    public DateTime UtcNow => DateTime.UtcNow;
}
