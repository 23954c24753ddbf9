using Halvern.UI.Quest;
using Halvern.Windows;

namespace Halvern.Desktop.Windows;

/// <summary>Quests and a star road as a player a few matches past the tutorial has them, for presenting the windows alone.</summary>
public static class QuestSamples
{
    /// <summary>The four quests, with their icons from <paramref name="icons"/> (the quests' asset map) when given.</summary>
    public static PopupQuests.QuestData[] Quests(AssetMap? icons) =>
    [
        Quest("sample-win", "quest_win", 1, 3, Reward(PopupQuests.EQuestReward.gold, UIConfiguration.GoldId, 150), icons, isNew: true),
        Quest("sample-upgrade", "quest_upgrade", 2, 2, Reward(PopupQuests.EQuestReward.gems, UIConfiguration.GemsId, 15), icons),
        Quest("sample-chests", "quest_chests", 1, 3, Reward(PopupQuests.EQuestReward.card, 701, 20), icons),
        Quest("sample-road", "quest_starroad", 4, 8, Halvern.UI.Presenter.QuestsPresenter.Reward(421, 1, null), icons, starRoad: true),
    ];

    /// <summary>The road's twelve steps with the first two done and the third at 4 of 8 stars.</summary>
    public static StarRoadView.QuestData[] Road
    {
        get
        {
            int[] stars = [5, 5, 8, 8, 10, 12, 12, 15, 15, 20, 25, 30];
            return [.. stars.Select((max, i) => new StarRoadView.QuestData
            {
                id = 150 + (ulong)i,
                max = max,
                progress = i < 2 ? max : i == 2 ? 4 : 0,
                rewardData = i % 3 == 0 ? Reward(PopupQuests.EQuestReward.gold, UIConfiguration.GoldId, 200 * (i + 1))
                    : i % 3 == 1 ? Reward(PopupQuests.EQuestReward.gems, UIConfiguration.GemsId, 10)
                    : Reward(PopupQuests.EQuestReward.chest, 421, 1),
            })];
        }
    }

    private static PopupQuests.QuestData Quest(string guid, string kind, int progress, int objective, PopupQuests.QuestRewardData reward, AssetMap? icons, bool isNew = false, bool starRoad = false) => new()
    {
        guid = guid,
        icon = icons?.GetItemConfig(kind)?.picture,
        descriptionId = kind,
        headlineId = kind + "_head",
        shortDescId = kind + "_short",
        progress = progress,
        objective = objective,
        rewardData = reward,
        isNew = isNew,
        isStarRoad = starRoad,
    };

    private static PopupQuests.QuestRewardData Reward(PopupQuests.EQuestReward type, ulong item, int quantity, string asset = "") =>
        new() { type = type, staticId = item, quantity = quantity, assetId = asset, nextLevelQuantity = 2 };
}
