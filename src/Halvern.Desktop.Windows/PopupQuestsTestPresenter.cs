using Halvern.Content;
using Halvern.UI.Quest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Four quests (one new, one finished, the star road's); collecting plays the tile's collection. Their icons, the
/// cards and the chest come from the shipped archives, as in the game.
/// </summary>
public sealed class PopupQuestsTestPresenter : FakePresenter<PopupQuests>
{
    private SampleContent? content;

    protected override void Setup()
    {
        var window = view!;
        var host = Engine.Hosting.EngineHost.RequireCurrent();
        content ??= SampleContent.Install(host);
        CardsScene.EnsureRenderer(host);
        window.Quests = QuestSamples.Quests(null);
        window.ShowNextQuestTime = true;
        window.NewQuestTime = ShopViewSamples.Renewal;
        window.onCollectQuestReward = guid => window.CollectQuest(guid, () => { });
        if (content is not null)
        {
            ContentInstancier.GetAssetMap("quests", map =>
            {
                if (map is AssetMap icons && view == window)
                {
                    window.Quests = QuestSamples.Quests(icons);
                }
            });
        }
    }

    protected override void OnDisposing() => content?.Dispose();
}
