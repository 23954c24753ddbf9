namespace Halvern.Offline.Rules;

/// <summary>A card of the static data as the meta-game needs it.</summary>
public sealed record CardRule(ulong Id, uint Rarity, uint CommandPoints, string AssetId)
{
    /// <summary>Hero cards are the legendary ones; they take the player's level and are never upgraded.</summary>
    public bool IsHero => Rarity == 4;
}
