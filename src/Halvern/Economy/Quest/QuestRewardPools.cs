using Engine.Core;
using Kestrune.Pool;

namespace Halvern.UI.Quest;

/// <summary>The reward tiles of quests, one pool per kind of reward; the quest popup and the star road each have one.</summary>
public sealed class QuestRewardPools
{
    private readonly SimplePool<QuestReward>? gold;
    private readonly SimplePool<QuestReward>? gems;
    private readonly SimplePool<QuestReward>? card;
    private readonly SimplePool<QuestReward>? chest;

    /// <summary>A pool for each template given; a kind without one gives no tile.</summary>
    public QuestRewardPools(GameObject? gold, GameObject? gems, GameObject? card, GameObject? chest)
    {
        this.gold = SimplePool<QuestReward>.OfTemplate(gold);
        this.gems = SimplePool<QuestReward>.OfTemplate(gems);
        this.card = SimplePool<QuestReward>.OfTemplate(card);
        this.chest = SimplePool<QuestReward>.OfTemplate(chest);
    }

    /// <summary>A tile for <paramref name="data"/> from its kind's pool, filled; null without data or a pool.</summary>
    public QuestReward? Take(PopupQuests.QuestRewardData? data)
    {
        if (data is null)
        {
            return null;
        }
        switch (data.type)
        {
            case PopupQuests.EQuestReward.gold:
            case PopupQuests.EQuestReward.gems:
                var resource = (data.type == PopupQuests.EQuestReward.gold ? gold : gems)?.Pop();
                resource?.SetAmount(data.quantity);
                return resource;
            case PopupQuests.EQuestReward.card:
                var cards = card?.Pop();
                cards?.SetAmount(data.quantity);
                (cards as CardReward)?.SetCardData(data.staticId, data.possessQuantity, data.nextLevelQuantity);
                return cards;
            default:
                var box = chest?.Pop();
                (box as ChestReward)?.SetChest(data.assetId);
                return box;
        }
    }
}
