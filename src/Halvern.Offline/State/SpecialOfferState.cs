namespace Halvern.Offline.State;

/// <summary>One special offer shown to the player, from its start for its duration.</summary>
public sealed class SpecialOfferState
{
    public ulong Entity { get; set; }

    public string Guid { get; set; } = string.Empty;

    public ulong League { get; set; }

    public double StartSeconds { get; set; }

    /// <summary>When the offer runs out, in seconds since 1970.</summary>
    public double EndSeconds { get; set; }
}
