using Engine.Rendering;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace Halvern.UI.Chest;

/// <summary>What a screen shows of one granted item: its id and amount, and where the player's collection stood before.</summary>
public sealed class UIRewardItem
{
    /// <summary>The value of <see cref="nextUpgrade"/> for a card without a further upgrade.</summary>
    public const int NoFurtherUpgrade = int.MaxValue;

    public ulong id;
    public Sprite? sprite;
    public int amount;

    /// <summary>What the player held of this card before the grant; 0 for an unowned card, gold or gems.</summary>
    public int possessAmount;

    /// <summary>Cards needed for the next upgrade; <see cref="NoFurtherUpgrade"/> when none is left; 0 for an unowned card.</summary>
    public int nextUpgrade;

    /// <summary>Finds a card's picture: the card renderer's plain image of it, none without a renderer or for other items.</summary>
    public static Sprite? CardSprite(ulong id) =>
        Windows.CardRenderer.instance is not null && StaticData.StaticData.GetEntityComponent<GCard>(id) is not null ? Windows.CardRenderer.GetCard(id) : null;

    /// <summary>
    /// One record per granted item, in order, storage items left out; <paramref name="playerCards"/> is the collection
    /// after the grant, so what was held before is the card's amount less the granted one.
    /// </summary>
    public static UIRewardItem[] FromMetaRewards(RewardItem[]? rewards, MetaCardsData? playerCards)
    {
        if (rewards is null || rewards.Length == 0)
        {
            return [];
        }
        var items = new List<UIRewardItem>(rewards.Length);
        foreach (var reward in rewards)
        {
            if (reward is null)
            {
                continue;
            }
            var entity = StaticData.StaticData.GetEntity(reward.id);
            if (entity.GetComponent<GItemStorage>() is not null)
            {
                continue;
            }
            var item = new UIRewardItem { id = reward.id, amount = (int)Math.Min(reward.amount, int.MaxValue) };
            if (entity.GetComponent<GCard>() is not { rarity: > 3 })
            {
                item.sprite = CardSprite(reward.id);
            }
            if (playerCards?.FindCardByID(reward.id) is { } card)
            {
                item.possessAmount = (int)card.amount - item.amount;
                item.nextUpgrade = card.upgradeCardAmount == 0 ? NoFurtherUpgrade : (int)Math.Min(card.upgradeCardAmount, int.MaxValue);
            }
            items.Add(item);
        }
        return items.ToArray();
    }
}
