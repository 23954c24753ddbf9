/*
 * Keeps the quest popup's tiles in step with the list of quests it is given. Setting Quests
 * returns the tiles of quests that are gone, then AddQuest updates or creates one tile per record,
 * matched by guid. Tiles and rewards come from pools made in Awake, so quests set before that get
 * no tiles. Taps leave through the public callbacks, which carry the quest's guid, and closing the
 * popup returns the tiles.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Quest;

/// <summary>
/// The quest popup: one pooled tile per active quest (the star road's with its own tile), each with its reward tile,
/// and the countdown to the next quest while a slot is free. A tile that shows the same quest again is updated in
/// place, so its bar grows instead of being rebuilt.
/// </summary>
public sealed class PopupQuests : View
{
    public Action<string>? onCollectQuestReward;
    public Action<string>? onShowRewardInfo;
    public Action? onShowStarRoad;
    public Transform? questList;
    public GameObject? questTemplate;
    public GameObject? starQuestTemplate;
    public GameObject? goldRewardTemplate;
    public GameObject? gemsRewardTemplate;
    public GameObject? cardRewardTemplate;
    public GameObject? chestRewardTemplate;
    public GameObject? nextQuestGo;
    public Countdown? timer;
    public Button? closeButton;
    /// <summary>
    /// The tiles on show, searched by guid throughout; pooled tiles are not in it.
    /// </summary>
    public readonly List<QuestWidget> activeWidgets = new();

    private SimplePool<QuestWidget>? questPool;
    private SimplePool<QuestWidget>? starQuestPool;
    private QuestRewardPools? rewardPools;

    /// <summary>The kinds of quest rewards.</summary>
    public enum EQuestReward
    {
        gold = 0,
        gems = 1,
        card = 2,
        chest = 3,
    }

    /// <summary>
    /// Null counts as an empty list and so removes the tiles of all quests.
    /// </summary>
    public QuestData[] Quests
    {
        set => SetQuests(value ?? []);
    }

    public DateTime NewQuestTime
    {
        set
        {
            if (timer is not null)
            {
                timer.eta = value;
            }
        }
    }

    public bool ShowNextQuestTime
    {
        set => nextQuestGo?.SetActive(value);
    }

    /// <summary>
    /// Falls back to the centre of the screen when no tile shows the quest, so the caller gets a
    /// usable point either way.
    /// </summary>
    public Vector2 GetRewardScreenPosition(string guid) =>
        activeWidgets.FirstOrDefault(w => w.QuestData?.guid == guid) is { } tile
            ? tile.GetRewardScreenPosition()
            : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);

    /// <summary>
    /// With no tile for the quest there is nothing to animate, and the callback runs at once so
    /// that the caller's flow goes on.
    /// </summary>
    public void CollectQuest(string guid, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (activeWidgets.FirstOrDefault(w => w.QuestData?.guid == guid) is { } tile)
        {
            tile.CollectReward(callback);
        }
        else
        {
            callback();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        questPool = SimplePool<QuestWidget>.OfTemplate(questTemplate, questList);
        starQuestPool = SimplePool<QuestWidget>.OfTemplate(starQuestTemplate, questList);
        rewardPools = new QuestRewardPools(goldRewardTemplate, gemsRewardTemplate, cardRewardTemplate, chestRewardTemplate);
        closeButton?.onClick.AddListener(Close);
    }

    protected override BaseViewState GetClosedState() => new QuestsClosedState();

    private void ReturnTiles() => activeWidgets.ReturnAll();

    /// <summary>
    /// With A, B and C on show and records C and D, the tiles of B and A go back, C is updated in
    /// place and D gets a new tile.
    /// </summary>
    private void SetQuests(QuestData[] records)
    {
        // Runs from the end so that taking a tile out does not shift the ones still to be checked.
        for (var i = activeWidgets.Count - 1; i >= 0; i--)
        {
            var tile = activeWidgets[i];
            if (tile.QuestData is null || records.All(r => r.guid != tile.QuestData.guid))
            {
                activeWidgets.ReturnAt(i);
            }
        }
        foreach (var record in records)
        {
            AddQuest(record);
        }
        // The tiles have just been moved to the end one by one, so the countdown row is moved
        // again to stay below them.
        nextQuestGo?.transform.SetAsLastSibling();
    }

    private void AddQuest(QuestData record)
    {
        var tile = activeWidgets.FirstOrDefault(w => w.QuestData?.guid == record.guid);
        if (tile is null)
        {
            tile = activeWidgets.Take(record.isStarRoad ? starQuestPool : questPool);
            // Without a pool for this kind of quest, or a tile from it, the quest is left out.
            if (tile is null)
            {
                return;
            }
            if (questList is not null)
            {
                tile.transform.SetParent(questList, false);
            }
            // A pooled tile may still carry the scale of its last use.
            tile.transform.localScale = Vector3.One;
            // Only a newly taken tile gets a reward here; an updated one keeps the reward it has.
            if (GetRewardObject(record.rewardData) is { } reward)
            {
                var guid = record.guid;
                var shown = tile;
                reward.onShowReward = () =>
                {
                    // Reads the tile's data at the time of the tap, not the record captured here,
                    // so later progress counts. At 3 of 5 the tap shows the reward's info, at 5 of
                    // 5 it collects. A tile without data also goes to collecting.
                    if (shown.QuestData is { } data && data.progress < data.objective)
                    {
                        onShowRewardInfo?.Invoke(guid);
                    }
                    else
                    {
                        onCollectQuestReward?.Invoke(guid);
                    }
                };
                tile.SetReward(reward);
            }
        }
        tile.SetData(record);
        var id = record.guid;
        // Assigned, not added, so updating the same tile again does not make one tap collect
        // twice.
        tile.onCollectReward = () => onCollectQuestReward?.Invoke(id);
        if (tile is StarQuestWidget star)
        {
            star.onStarRoad = () => onShowStarRoad?.Invoke();
        }
        // Each record in turn goes to the end, which leaves the tiles in the order of the records,
        // whichever were there before.
        tile.transform.SetAsLastSibling();
    }

    /// <summary>A reward tile for a quest's reward, from its kind's pool.</summary>
    public QuestReward? GetRewardObject(QuestRewardData? data) => rewardPools?.Take(data);

    /// <summary>Closed: every tile goes back to its pool.</summary>
    private sealed class QuestsClosedState : ClosedState<PopupQuests>
    {
        /// <summary>
        /// Replaces the view's usual closed state so that the tiles are returned before the base
        /// state begins.
        /// </summary>
        public override void begin()
        {
            Context.ReturnTiles();
            base.begin();
        }
    }

    /// <summary>What the popup shows of one quest.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is the popup's, as its presenter names it.")]
    public sealed class QuestData
    {
        public string guid = string.Empty;
        public string descriptionId = string.Empty;
        public string headlineId = string.Empty;
        public string shortDescId = string.Empty;
        public int objective;
        public int progress;
        public Sprite? icon;

        /// <summary>When the quest expires; the minimum date when it does not.</summary>
        public DateTime endTime = DateTime.MinValue;
        public QuestRewardData? rewardData;
        public bool isStarRoad;
        public bool isNew;

        /// <summary>
        /// The reward is copied as well, since a memberwise clone would share it and a change to
        /// one record's reward would show in the other. The icon stays shared.
        /// </summary>
        public QuestData Copy()
        {
            var copy = (QuestData)MemberwiseClone();
            copy.rewardData = rewardData?.Copy();
            return copy;
        }
    }

    /// <summary>A quest's reward as the popup shows it.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is the popup's, as its presenter names it.")]
    public sealed class QuestRewardData
    {
        public EQuestReward type;
        public ulong staticId;
        public string assetId = string.Empty;
        public int quantity;
        public int possessQuantity;
        public int nextLevelQuantity;

        /// <summary>
        /// A shallow clone is enough here, as the fields are numbers, an enum and an immutable
        /// string.
        /// </summary>
        public QuestRewardData Copy() => (QuestRewardData)MemberwiseClone();
    }
}
