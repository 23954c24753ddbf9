using System.Collections;
using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Runner;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The quest progress toasts over the lobby or a match: once a frame, while no toast is on screen, the oldest queued
/// advance of a quest shows as a toast whose bar grows from the progress the player last saw. An advance that repeats
/// what was seen, or of a quest without its kind or picture entry, is dropped.
/// </summary>
public sealed class QuestProgressPresenter : Presenter<QuestProgressView>
{
    private readonly IQuestManager questManager;
    private readonly PlayerPrefsManager playerPrefsManager;
    private AssetMap? questMap;
    private bool showingNotif;
    private IEnumerator? routine;

    public QuestProgressPresenter(IViewManager viewManager, IQuestManager questManager, PlayerPrefsManager playerPrefsManager)
        : base(viewManager)
    {
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.playerPrefsManager = playerPrefsManager ?? throw new ArgumentNullException(nameof(playerPrefsManager));
        shouldStack = false;
        AddDependantOperation(ContentInstancier.GetAssetMap("quests", map => questMap = map as AssetMap));
    }

    /// <summary>Whether a toast is on screen.</summary>
    public bool ShowingNotification => showingNotif;

    /// <summary>The toasts shown since the presenter started (tests).</summary>
    public int Shown { get; private set; }

    protected override void Setup()
    {
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        routine = Watch();
        CoroutineHolder.ExecuteOperation(routine);
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (routine is not null)
        {
            CoroutineHolder.Stop(routine);
            routine = null;
        }
    }

    private IEnumerator Watch()
    {
        while (IsPresenting)
        {
            if (!showingNotif && questManager.GetProgressNotificationCount() > 0)
            {
                ShowNextNotification();
            }
            yield return null;
        }
    }

    private void ShowNextNotification()
    {
        if (questManager.GetNextQuestProgress() is not { } quest || view is null)
        {
            return;
        }
        var seen = playerPrefsManager.activeQuests?.FirstOrDefault(q => q.guid == quest.guid);
        var from = seen?.progress ?? 0;
        if (from == quest.progress || StaticData.StaticData.GetEntityComponent<GQuest>(quest.id) is not { } kind
            || questMap?.GetItemConfig(kind.description) is not { } entry)
        {
            return;
        }
        var notification = new QuestProgressView.Notification
        {
            guid = quest.guid,
            locId = entry.id + "_short",
            from = from,
            to = quest.progress,
            max = kind.actionCount,
            icon = entry.picture,
        };
        showingNotif = true;
        Shown++;
        var guid = quest.guid;
        var to = quest.progress;
        var toast = view.NotifyQuestProgress(notification, viewManager.GetMaximalSortingOrder() + 10, () =>
        {
            showingNotif = false;
            if (playerPrefsManager.activeQuests?.FirstOrDefault(q => q.guid == guid) is { } last)
            {
                last.progress = to;
            }
        });
        // A layer without a toast template shows nothing and must not hold the queue.
        if (toast is null)
        {
            showingNotif = false;
        }
    }
}
