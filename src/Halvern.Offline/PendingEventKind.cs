namespace Halvern.Offline;

/// <summary>What a queued callback delivers.</summary>
internal enum PendingEventKind
{
    StartState,
    ProxyState,
    ErrorState,
    Inbound,
    DocumentChange,
    DebugLines,
    DebugSpheres,
    Meta,
}
