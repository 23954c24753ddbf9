using Halvern.StaticData.Data;
using Halvern.UI.Chest;

namespace Halvern.Desktop.Windows;

/// <summary>Granted items for the chest windows' samples, taken from the library's static data.</summary>
public static class ChestSamples
{
    /// <summary>What a Golden Reliquary of tier 3 deals: gold, gems and cards from common to rarest.</summary>
    public static UIRewardItem[] GoldenReliquary()
    {
        var items = new List<UIRewardItem>
        {
            new() { id = StaticData.StaticData.GoldId(), amount = 450 },
            new() { id = StaticData.StaticData.GemsId(), amount = 12 },
        };
        var counts = new[] { (0, 3, 17), (1, 2, 6), (2, 1, 2) };
        foreach (var (rarity, cards, amount) in counts)
        {
            foreach (var id in CardsOf(rarity).Take(cards))
            {
                items.Add(new UIRewardItem { id = id, amount = amount, possessAmount = 4, nextUpgrade = 10, sprite = UIRewardItem.CardSprite(id) });
            }
        }
        return items.ToArray();
    }

    /// <summary>Card ids of a rarity in id order (heroes are rarity 4).</summary>
    public static IEnumerable<ulong> CardsOf(int rarity)
    {
        for (ulong id = 700; id < 800; id++)
        {
            if (StaticData.StaticData.GetEntityComponent<GCard>(id) is { onlyAI: false } card && card.rarity == rarity)
            {
                yield return id;
            }
        }
    }
}
