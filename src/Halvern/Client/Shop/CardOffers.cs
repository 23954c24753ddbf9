namespace Halvern.Manager;

/// <summary>The daily card offers of the shop.</summary>
[Serializable]
public sealed class CardOffers
{
    public CardOffer[] entries = Array.Empty<CardOffer>();
    public ulong league;
    public TimeData nextupdate = new();
}
