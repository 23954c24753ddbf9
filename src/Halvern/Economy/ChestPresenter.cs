using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// A popup telling what a chest may hold (gold and card ranges, guaranteed cards per rarity, its arena) with a link
/// to the published drop chances. It only shapes the window.
/// </summary>
public abstract class ChestPresenter<T> : Presenter<T>
    where T : PopupBaseChestInfo
{
    protected ChestPresenter(IViewManager viewManager)
        : base(viewManager)
    {
    }

    /// <summary>A card id and how many of it a chest row gives.</summary>
    public sealed record MeasureDesc(ulong item, int amount);

    /// <summary>
    /// Sums the rows the budgets allow, in row order: the random budget takes any card, then common, epic, rare,
    /// unique and legendary budgets their own rarity; a row no budget takes is skipped.
    /// </summary>
    public static int GetTotalCard(IEnumerable<MeasureDesc> rows, int rare, int epic, int common, int unique, int legendary, int random, Func<ulong, int> rarityOf)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(rarityOf);
        var total = 0;
        foreach (var row in rows)
        {
            var rarity = rarityOf(row.item);
            if (random >= 1)
            {
                random--;
            }
            else if (common >= 1 && rarity == 0)
            {
                common--;
            }
            else if (epic >= 1 && rarity == 2)
            {
                epic--;
            }
            else if (rare >= 1 && rarity == 1)
            {
                rare--;
            }
            else if (unique >= 1 && rarity == 3)
            {
                unique--;
            }
            else if (legendary >= 1 && rarity == 4)
            {
                legendary--;
            }
            else
            {
                continue;
            }
            total += row.amount;
        }
        return total;
    }

    /// <summary>The card range of a cycle chest: drops times the per-drop minimum and maximum over the five rarities.</summary>
    public static (int Min, int Max) GetMinMaxCard(GCycleChest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var min = (chest.NormalDrops * chest.NormalMin) + (chest.RareDrops * chest.RareMin) + (chest.EpicDrops * chest.EpicMin)
            + (chest.LegendaryDrops * chest.LegendaryMin) + (chest.UniqueDrops * chest.UniqueMin);
        var max = (chest.NormalDrops * chest.NormalMax) + (chest.RareDrops * chest.RareMax) + (chest.EpicDrops * chest.EpicMax)
            + (chest.LegendaryDrops * chest.LegendaryMax) + (chest.UniqueDrops * chest.UniqueMax);
        return (min, max);
    }

    /// <summary>The card range of a random chest: the smallest and largest rows its budgets can take.</summary>
    public static (int Min, int Max) GetMinMaxCard(GRandomChest chest, Func<ulong, int> rarityOf) =>
        (GetMinCard(chest, rarityOf), GetMaxCard(chest, rarityOf));

    /// <summary>The fewest cards a random chest gives: its budgets spent on the card rows, smallest minimum first.</summary>
    public static int GetMinCard(GRandomChest chest, Func<ulong, int> rarityOf)
    {
        var rows = CardRows(chest).OrderBy(r => r.minAmount).Select(r => new MeasureDesc(r.Item, r.minAmount));
        return GetTotalCard(rows, chest.itemsRare, chest.itemsEpic, chest.itemsNormal, chest.itemsUnique, chest.itemsLegendary, chest.itemsRandom, rarityOf);
    }

    /// <summary>The most cards a random chest gives: its budgets spent on the card rows, largest maximum first.</summary>
    public static int GetMaxCard(GRandomChest chest, Func<ulong, int> rarityOf)
    {
        var rows = CardRows(chest).OrderByDescending(r => r.maxAmount).Select(r => new MeasureDesc(r.Item, r.maxAmount));
        return GetTotalCard(rows, chest.itemsRare, chest.itemsEpic, chest.itemsNormal, chest.itemsUnique, chest.itemsLegendary, chest.itemsRandom, rarityOf);
    }

    /// <summary>The gold range of a cycle chest: its first gold row, or 0 to 0 without one.</summary>
    public static (int Min, int Max) GetMinMaxGold(GCycleChest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        return chest.statics.FirstOrDefault(r => r.Item == StaticData.StaticData.GoldId()) is { } gold ? (gold.min, gold.max) : (0, 0);
    }

    /// <summary>The gold range of a random chest: its first gold row, or 0 to 0 without one.</summary>
    public static (int Min, int Max) GetMinMaxGold(GRandomChest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        return chest.Loot.FirstOrDefault(r => r.Item == StaticData.StaticData.GoldId()) is { } gold ? (gold.minAmount, gold.maxAmount) : (0, 0);
    }

    /// <summary>The localisation id of the arena name of the chest's league; empty for a chest of no league.</summary>
    public static string GetChestLeagueNameId(ulong chestId)
    {
        var league = StaticData.StaticData.GetChestLeague(chestId);
        if (league > 0xFFFFFFFE)
        {
            return string.Empty;
        }
        return StaticData.StaticData.GetEntityComponent<GMatchLeague>(league) is { } match ? match.sceneAssetId + "_name" : string.Empty;
    }

    protected override void Setup() => view!.onShowMoreInfo = ShowChances;

    /// <summary>Fills the window from a chest entity of the static data.</summary>
    protected void SetChestData(Entity? entity) => FillChestData(view, entity);

    /// <summary>Fills a chest information window from a chest entity of the static data.</summary>
    public static void FillChestData(T? view, Entity? entity)
    {
        if (view is null || entity is null)
        {
            return;
        }
        int minGold, maxGold, minCard, maxCard, rare, epic, unique, legendary;
        if (entity.GetComponent<GCycleChest>() is { } cycle)
        {
            (minGold, maxGold) = GetMinMaxGold(cycle);
            (minCard, maxCard) = GetMinMaxCard(cycle);
            (rare, epic, unique, legendary) = (cycle.RareDrops, cycle.EpicDrops, cycle.UniqueDrops, cycle.LegendaryDrops);
        }
        else if (entity.GetComponent<GRandomChest>() is { } random)
        {
            (minGold, maxGold) = GetMinMaxGold(random);
            (minCard, maxCard) = GetMinMaxCard(random, RarityOf);
            (rare, epic, unique, legendary) = (random.itemsRare, random.itemsEpic, random.itemsUnique, random.itemsLegendary);
        }
        else
        {
            return;
        }
        view.MinGold = minGold;
        view.MaxGold = maxGold;
        view.MinCard = minCard;
        view.MaxCard = maxCard;
        view.RareCard = rare;
        view.EpicCard = epic;
        view.UniqueCard = unique;
        view.LegendaryCard = legendary;
        view.LeagueNameId = GetChestLeagueNameId(entity.id);
    }

    private static int RarityOf(ulong card) => StaticData.StaticData.GetEntityComponent<GCard>(card)?.rarity ?? -1;

    // The loot without its first gold and first gems rows: the rest are cards.
    private static List<WeightData> CardRows(GRandomChest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var rows = chest.Loot.ToList();
        RemoveFirst(rows, StaticData.StaticData.GoldId());
        RemoveFirst(rows, StaticData.StaticData.GemsId());
        return rows;
    }

    private static void RemoveFirst(List<WeightData> rows, ulong item)
    {
        var at = rows.FindIndex(r => r.Item == item);
        if (at >= 0)
        {
            rows.RemoveAt(at);
        }
    }

    private void ShowChances() => DropChances.Show();
}
