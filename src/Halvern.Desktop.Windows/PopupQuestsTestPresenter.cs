using Halvern.UI.Quest;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Four quests (one new, one finished, the star road's); collecting plays the tile's collection.</summary>
public sealed class PopupQuestsTestPresenter : FakePresenter<PopupQuests>
{
    protected override void Setup()
    {
        var window = view!;
        window.Quests = QuestSamples.Quests;
        window.ShowNextQuestTime = true;
        window.NewQuestTime = ShopViewSamples.Renewal;
        window.onCollectQuestReward = guid => window.CollectQuest(guid, () => { });
    }
}
