namespace Halvern.StaticData.Data;

/// <summary>Card rarity; the cards of rarity <see cref="Legendary"/> are the heroes.</summary>
public enum RarityMode
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Unique = 3,
    Legendary = 4,
}
