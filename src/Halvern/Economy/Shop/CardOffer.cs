namespace Halvern.UI.Lobby.Shop;

/// <summary>A daily card offer with what the player holds of that card.</summary>
public sealed class CardOffer : ShopOffer
{
    /// <summary>The offer's id in the player document.</summary>
    public string guid = string.Empty;
    public bool bought;
    public ulong cardId;
    public int possessAmount;

    /// <summary>Copies needed for the next upgrade; 0 when there is none.</summary>
    public int upgradeAmount;
    public int level;
    public bool isNewCard;

    /// <summary>The offers were renewed since they were last shown.</summary>
    public bool isNewOffer;
}
