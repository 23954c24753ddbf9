namespace Halvern.Manager;

/// <summary>Which operation a reward wait belongs to.</summary>
public enum RewardWaitKind
{
    Chest,
    Season,
    Shop,
    ShopOffer,
    Quest,
}
