/*
 * Opens the quest and icon archives under the host's read-only folder, builds the quests map from
 * them and raises two notifications on the view.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="QuestProgressView"/> alone: two quest-progress toasts with their shipped quest pictures.</summary>
public sealed class QuestProgressViewTestPresenter : FakePresenter<QuestProgressView>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        var archives = SampleArt.OpenArchives(Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath, "ui/assetmaps/quests", "ui/icons");
        var quests = SampleArt.Map(archives, "quests");
        // Progress goes from 1 to 2 of 5 here and from 9 to 10 of 20 below; a quest missing from
        // the map leaves the icon null.
        view.NotifyQuestProgress(new QuestProgressView.Notification { locId = "quest_win_short", from = 1, to = 2, max = 5, icon = quests.GetItemConfig("quest_win")?.picture }, 0, null);
        view.NotifyQuestProgress(new QuestProgressView.Notification { locId = "quest_cards_short", from = 9, to = 10, max = 20, icon = quests.GetItemConfig("quest_cards")?.picture }, 1, null);
    }
}
