/*
 * Holds one row of GInitialTransaction.gCardUpgrades as plain integers, three for each rarity from
 * normal to legendary; a column left unset reads as zero.
 */
namespace Halvern.StaticData.Data;

/// <summary>One upgrade step: cards, gold and experience per rarity.</summary>
public sealed class GCardUpgrade
{
    public int normal_cards;
    public int normal_gold;
    public int normal_xp;
    public int rare_cards;
    public int rare_gold;
    public int rare_xp;
    public int epic_cards;
    public int epic_gold;
    public int epic_xp;
    public int unique_cards;
    public int unique_gold;
    public int unique_xp;
    public int legendary_cards;
    public int legendary_gold;
    public int legendary_xp;
}
