/*
 * Holds one offer as plain data, kept in PlayerState's CardOffers list.
 */
namespace Halvern.Offline.State;

/// <summary>One daily card offer.</summary>
public sealed class CardOfferState
{
    public ulong Entity { get; set; }

    public string Guid { get; set; } = string.Empty;

    public bool Bought { get; set; }
}
