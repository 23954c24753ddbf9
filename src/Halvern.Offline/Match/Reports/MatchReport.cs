namespace Halvern.Offline.Match.Reports;

/// <summary>One report waiting for the client's next frame; each kind is its own record.</summary>
public abstract record MatchReport
{
    public abstract MatchReportKind Kind { get; }

    /// <summary>Adds the report to the digest of the delivered stream.</summary>
    internal abstract void Hash(MatchDigest digest);
}
