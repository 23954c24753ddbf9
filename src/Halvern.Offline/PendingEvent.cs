using Halvern.Offline.Abi;

namespace Halvern.Offline;

/// <summary>One callback waiting for the next AppTrigger: a state report, an inbound request, a document change or debug drawing.</summary>
internal sealed class PendingEvent
{
    public PendingEventKind Kind { get; init; }

    /// <summary>The new state, the request name or the changed path.</summary>
    public string First { get; init; } = string.Empty;

    /// <summary>The previous state, the request JSON or the new value.</summary>
    public string? Second { get; init; }

    public NativeLineData[]? Lines { get; init; }

    public NativeSphereData[]? Spheres { get; init; }

    public NativeColor Color { get; init; }

    public bool Flat { get; init; }

    /// <summary>The library clock time from which the event may be delivered.</summary>
    public DateTimeOffset Due { get; init; }
}
