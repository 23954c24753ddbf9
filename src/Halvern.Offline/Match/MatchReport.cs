namespace Halvern.Offline.Match;

/// <summary>One report waiting for the client's next frame; the fields used depend on <see cref="Kind"/>.</summary>
public sealed class MatchReport
{
    public MatchReportKind Kind { get; init; }

    public ulong Id { get; init; }

    public ulong Other { get; init; }

    public byte Slot { get; init; }

    public string A { get; init; } = string.Empty;

    public string B { get; init; } = string.Empty;

    public string C { get; init; } = string.Empty;

    public float X { get; init; }

    public float Y { get; init; }

    public float DX { get; init; }

    public float DY { get; init; }

    public float R { get; init; }

    public double T0 { get; init; }

    public double T1 { get; init; }

    public double T2 { get; init; }

    public uint V0 { get; init; }

    public uint V1 { get; init; }

    public uint V2 { get; init; }

    public ulong U0 { get; init; }

    public ulong U1 { get; init; }

    public ulong U2 { get; init; }

    /// <summary>An attribute snapshot, a player, a deployment's actions or an entity record, by kind.</summary>
    public object? Payload { get; init; }
}
