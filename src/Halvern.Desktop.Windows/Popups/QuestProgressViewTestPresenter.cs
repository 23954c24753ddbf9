using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="QuestProgressView"/> alone: two quest-progress toasts.</summary>
public sealed class QuestProgressViewTestPresenter : FakePresenter<QuestProgressView>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.NotifyQuestProgress(new QuestProgressView.Notification { locId = "quest_win_short", from = 1, to = 2, max = 5 }, 0, null);
        view.NotifyQuestProgress(new QuestProgressView.Notification { locId = "quest_cards_short", from = 9, to = 10, max = 20 }, 1, null);
    }
}
