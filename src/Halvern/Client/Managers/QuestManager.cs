/*
 * Keeps a cached copy of the player's quest lists, tells listeners when it changes and claims
 * finished quests. The library's document listener and the ConsumeQuestResult RPC arrive in static
 * methods, which pass them through the game's QuestManagerState to the handlers that Awake
 * attached. Both handlers mark the cache stale, and the next read of QuestsData fetches it again.
 * A claim that was sent waits in a queue under its guid; a successful answer turns it into an
 * armed entry in RewardWaits, which hands over the reward later.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Halvern.Client.Native;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Debugging;

namespace Halvern.Manager;

/// <summary>
/// The player's quest book over the player document: the quest lists, progress notifications for the toasts, when the
/// next quest arrives, whether the slots are full, and claiming a finished quest with its reward.
/// </summary>
public sealed unsafe class QuestManager : Behaviour, IQuestManager
{
    private const string QuestsPath = "/game/player/quests";
    private const string ProgressSuffix = "/progress";

    /// <summary>
    /// Claims sent and not yet answered, by quest guid. Answers for one guid complete its requests
    /// in the order sent, and a key is dropped once its queue is empty.
    /// </summary>
    private readonly Dictionary<string, Queue<Action<bool>>> consumeQuestRequests = new(StringComparer.Ordinal);
    private readonly Queue<QuestData> notifications = new();
    private QuestsData? _questsData;
    /// <summary>
    /// The quest of the latest claim, looked up before sending, so that the analytics can still
    /// describe it once it has left the lists.
    /// </summary>
    private QuestData? consumingQuest;
    private bool dirty = true;
    private nint questListener;

    public event Action? onQuestChanged;

    public event Action<QuestData>? onQuestProgress;

    /// <summary>The quest lists, re-read when the document may hold newer ones.</summary>
    public QuestsData? QuestsData
    {
        get
        {
            Refresh();
            return _questsData;
        }
    }

    public QuestData[] GetActiveQuests()
    {
        var data = QuestsData;
        if (data is null)
        {
            return Array.Empty<QuestData>();
        }
        return data.questLists.SelectMany(l => (l.conditional ?? Array.Empty<QuestData>()).Concat(l.linear?.quests ?? Array.Empty<QuestData>())).ToArray();
    }

    public double GetNextQuestTime() => GetNextQuestSeconds();

    /// <summary>The earliest moment (seconds since 1970) at which a list's next quest arrives; 0 when none is due.</summary>
    public double GetNextQuestSeconds()
    {
        var data = QuestsData;
        if (data is null)
        {
            return 0;
        }
        var next = 0.0;
        foreach (var list in data.questLists)
        {
            // A list without a next quest gives 0 and is passed over. Times 0, 500 and 300 give
            // 300: 500 is taken while next is still 0, then 300 is earlier.
            var at = list.next?.epoch_time ?? 0;
            if (at > 0 && (next == 0 || at < next))
            {
                next = at;
            }
        }
        return next;
    }

    public void StopListeningQuestChange(Action callback) => onQuestChanged -= callback;

    public void ListenQuestChange(Action callback) => onQuestChanged += callback;

    public void StopListeningQuestProgress(Action<QuestData> callback) => onQuestProgress -= callback;

    public void ListenQuestProgress(Action<QuestData> callback) => onQuestProgress += callback;

    public void ConsumeQuestWithReward(string guid, Action<RewardResult?> result)
    {
        consumingQuest = GetQuestByGUID(guid);
        // Runs when the library has answered, or at once when the request could not be sent. The
        // wait is created already armed because the success answer has come by then, so a
        // following reward result can go to it.
        void Completion(bool claimed)
        {
            if (claimed)
            {
                RewardWaits.Add(new RewardWait(RewardWaitKind.Quest, "quest", result, guid: guid) { Armed = true });
            }
            else
            {
                result(null);
            }
        }
        if (!DllUtil.SendJsonRPC("ConsumeQuest", MetaJson.TextMember("guid", guid)))
        {
            Completion(false);
            return;
        }
        if (!consumeQuestRequests.TryGetValue(guid, out var waiting))
        {
            waiting = new Queue<Action<bool>>();
            consumeQuestRequests[guid] = waiting;
        }
        waiting.Enqueue(Completion);
    }

    /// <summary>
    /// A list has room when it holds fewer quests than its rule allows and another is due. With
    /// activeQuests 3 and two quests held, a next time above 0 gives false, while without a next
    /// time the list counts as full. Lists without a rule are skipped.
    /// </summary>
    public bool AreQuestSlotsFull()
    {
        var data = QuestsData;
        if (data is null)
        {
            return false;
        }
        foreach (var list in data.questLists)
        {
            var rule = StaticData.StaticData.GetEntityComponent<GQuestList>(list.id);
            var held = (list.conditional?.Length ?? 0) + (list.linear?.quests?.Length ?? 0);
            if (rule is not null && held < rule.activeQuests && (list.next?.epoch_time ?? 0) > 0)
            {
                return false;
            }
        }
        return true;
    }

    public QuestData? GetNextQuestProgress() => notifications.TryDequeue(out var quest) ? quest : null;

    public int GetProgressNotificationCount() => notifications.Count;

    public QuestData? GetQuestByGUID(string guid)
    {
        var data = QuestsData;
        if (data is null)
        {
            return null;
        }
        foreach (var list in data.questLists)
        {
            var found = list.conditional?.FirstOrDefault(q => q.guid == guid) ?? list.linear?.quests?.FirstOrDefault(q => q.guid == guid);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static QuestManagerState State => GameState.Current.Quests;

    protected override void Awake()
    {
        dirty = true;
        // The pointer is kept so that OnDestroy can unregister the same one. The managed handlers
        // are attached before the library gets it, so a change reported straight away already
        // finds them.
        questListener = (nint)(delegate* unmanaged[Cdecl]<byte*, byte*, byte*, uint, void>)&_OnQuestChanged;
        State.onQuestChanged += OnQuestChanged;
        State.onConsumeQuestResult += ConsumeQuestResult;
        DllUtil.AddListenerToData(QuestsPath, questListener);
    }

    protected override void OnDestroy()
    {
        State.onQuestChanged -= OnQuestChanged;
        State.onConsumeQuestResult -= ConsumeQuestResult;
        if (questListener != 0)
        {
            DllUtil.RemoveListenerToData(QuestsPath, questListener);
        }
    }

    /// <summary>
    /// Reads again when marked stale or when nothing has been read yet. A failed read keeps the
    /// former lists and leaves the mark set, so the next access tries again.
    /// </summary>
    private void Refresh()
    {
        if (!dirty && _questsData is not null)
        {
            return;
        }
        // The document gives the bare value of the lists, so it is wrapped in an object whose
        // member name matches the questLists of QuestsData.
        if (DllUtil.JsonDocGet(QuestsPath, out var json)
            && MetaJson.Read<QuestsData>("{ \"questLists\":" + json + "}", QuestsPath) is { } data)
        {
            _questsData = data;
            dirty = false;
        }
    }

    private void OnQuestChanged(string key, string path, string value, uint param)
    {
        // Set before the event, so a subscriber that reads QuestsData triggers a new read instead
        // of getting the cached lists.
        dirty = true;
        onQuestChanged?.Invoke();
        if (!path.EndsWith(ProgressSuffix, StringComparison.Ordinal))
        {
            return;
        }
        try
        {
            // Cutting the nine characters of "/progress" leaves the path of the quest itself:
            // "a/1/progress" becomes "a/1".
            if (!DllUtil.JsonDocGet(path[..^ProgressSuffix.Length], out var json) || MetaJson.Read<QuestData>(json, path) is not { } data)
            {
                return;
            }
            // A quest already waiting keeps its place and takes the newer progress, so the queue
            // holds at most one entry per guid. In that case subscribers get the freshly read
            // object, not the queued one.
            var queued = notifications.FirstOrDefault(q => q.guid == data.guid);
            if (queued is not null)
            {
                queued.progress = data.progress;
            }
            else
            {
                notifications.Enqueue(data);
            }
            onQuestProgress?.Invoke(data);
        }
        catch (Exception failure)
        {
            // A toast subscriber must not break the listener; the failure is still told.
            DebugLogger.LogException(failure);
        }
    }

    private void ConsumeQuestResult(string json)
    {
        dirty = true;
        var data = MetaJson.Read<ConsumeQuestResultData>(json, "ConsumeQuestResult");
        if (data is null)
        {
            return;
        }
        // Searches the cached lists without refreshing them, because a claimed quest may be
        // missing from newer ones.
        var quest = GetQuestFromRequests(data.guid) ?? consumingQuest;
        if (quest is not null)
        {
            if (data.result)
            {
                // Seconds from the quest's own time to the server's present: a time of 1000 and a
                // server clock 4600 seconds past the epoch give 3600. A missing time counts as 0.
                var duration = (PluginManager.ServerTime - UIConfiguration.Epoch.AddSeconds(quest.time?.epoch_time ?? 0)).TotalSeconds;
                MetaAnalytics.Event("quest_consumed", MetaAnalytics.Id(MetaAnalytics.ParameterItemId, quest.id), MetaAnalytics.Number("duration", duration));
            }
            else
            {
                MetaAnalytics.Event("quest_consume_failed", MetaAnalytics.Id(MetaAnalytics.ParameterItemId, quest.id));
            }
        }
        // The queue is tidied before the callback runs, since the callback may claim the same guid
        // again or throw. An answer without a waiting request completes nothing.
        if (consumeQuestRequests.TryGetValue(data.guid, out var waiting) && waiting.TryDequeue(out var completion))
        {
            if (waiting.Count == 0)
            {
                consumeQuestRequests.Remove(data.guid);
            }
            completion(data.result);
        }
    }

    // The analytics name the quest the answer is about, not whichever was asked last.
    private QuestData? GetQuestFromRequests(string guid) =>
        consumingQuest?.guid == guid ? consumingQuest : _questsData?.questLists.SelectMany(l => (l.conditional ?? Array.Empty<QuestData>()).Concat(l.linear?.quests ?? Array.Empty<QuestData>())).FirstOrDefault(q => q.guid == guid);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void _OnQuestChanged(byte* key, byte* path, byte* value, uint param)
    {
        // Native code calls this method, and an exception that left it could bring down the
        // process, so it is logged here. That includes exceptions from onQuestChanged subscribers,
        // which OnQuestChanged lets through.
        try
        {
            State.onQuestChanged?.Invoke(NativeText.Read(key) ?? string.Empty, NativeText.Read(path) ?? string.Empty, NativeText.Read(value) ?? string.Empty, param);
        }
        catch (Exception failure)
        {
            DebugLogger.LogException(failure);
        }
    }

    [RPC("ConsumeQuestResult")]
    public static void _ConsumeQuestResult(string json) => State.onConsumeQuestResult?.Invoke(json);

    /// <summary>The payload of "ConsumeQuestResult", read by member name.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named QuestManager::ConsumeQuestResultData by the client design.")]
    public sealed class ConsumeQuestResultData
    {
        public bool result;
        public string guid = string.Empty;
    }
}
