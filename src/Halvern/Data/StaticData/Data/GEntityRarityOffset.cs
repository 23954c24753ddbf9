/*
 * Holds one league's factors, which GInitialTransaction looks up by League, the first matching row
 * winning.
 */
namespace Halvern.StaticData.Data;

/// <summary>Shop scaling factors of one league, per rarity.</summary>
public sealed class GEntityRarityOffset
{
    public ulong League;
    public float normal;
    public float rare;
    public float epic;
    public float unique;
    public float legendary;

    /// <summary>
    /// An unlisted rarity gives the neutral 1, but a column left unset gives 0.
    /// </summary>
    public float GetOffset(RarityMode rarity) => rarity switch
    {
        RarityMode.Common => normal,
        RarityMode.Rare => rare,
        RarityMode.Epic => epic,
        RarityMode.Unique => unique,
        RarityMode.Legendary => legendary,
        _ => 1f,
    };
}
