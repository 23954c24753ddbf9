/*
 * Drives the quest popup from the quest manager's active quests and the last seen list kept in
 * prefsManager.activeQuests. Setup shows the saved list, then OnViewOpened subscribes to changes
 * and calls Refresh, which marks quests missing from the saved list as new and saves the current
 * one. A collection tap clears allowRefresh and locks the view until the reward is refused or its
 * tile has finished. Chest rewards go through a separate presenter that consumes the quest itself;
 * other rewards are consumed here. Callbacks check that the popup is still presenting before they
 * touch the view.
 */
using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Quest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The quest popup of the battle page: the active quests (new ones marked once), collecting a finished quest's
/// reward (a chest is opened at once), the information of an unfinished quest's card or chest, and the star road.
/// While a collection plays, quest changes do not rebuild the list under it.
/// </summary>
public sealed class QuestsPresenter : Presenter<PopupQuests>
{
    /// <summary>The action code of the star road's quests.</summary>
    public const ulong StarRoadAction = 0xBAD4CB31;

    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly IQuestManager questManager;
    private readonly PlayerPrefsManager prefsManager;
    private readonly Action? refreshTopbar;
    private readonly Action refresh;
    private QuestChestRewardOpenPresenter? offerOpener;
    private QuestChestRewardPresenter? chestInfoPresenter;
    private IPresenter? cardInfoPresenter;
    private StarRoadPresenter? starRoadPresenter;
    private AssetMap? questMap;
    /// <summary>
    /// False from an accepted collection tap until that collection ends. It holds back Refresh and
    /// also rejects a second collection tap.
    /// </summary>
    private bool allowRefresh = true;

    public QuestsPresenter(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, IQuestManager questManager, PlayerPrefsManager prefsManager, Action? refreshTopbar)
        : base(viewManager)
    {
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        this.refreshTopbar = refreshTopbar;
        refresh = Refresh;
        // If the loaded content is not an AssetMap, questMap stays null; records then lack their
        // picture but keep their text ids.
        AddDependantOperation(ContentInstancier.GetAssetMap("quests", map => questMap = map as AssetMap));
    }

    /// <summary>The card information popup of a quest reward's card.</summary>
    internal static IPresenter CardInfoPopup(IViewManager viewManager, IPlayerManager playerManager, ICardManager cardManager, ulong cardId, PlayerPrefsManager prefsManager) =>
        new CardInfoPresenter(viewManager, playerManager, cardManager, cardId, prefsManager, null, null);

    /// <summary>What the popup shows now (tests).</summary>
    public PopupQuests.QuestData[] QuestsUIData { get; private set; } = [];

    public QuestChestRewardOpenPresenter? ChestOpening => offerOpener;

    public QuestChestRewardPresenter? ChestInfo => chestInfoPresenter;

    public StarRoadPresenter? StarRoad => starRoadPresenter;

    protected override void Setup()
    {
        // The saved list is compared with itself here, so no quest counts as new yet; the Refresh
        // in OnViewOpened finds the new ones.
        UpdateWithData(prefsManager.activeQuests ?? []);
        view!.onShowStarRoad = ShowStarRoad;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        // A collection cut short by closing the popup leaves the flag false, so reopening has to
        // release it or the list would stay frozen.
        allowRefresh = true;
        // Subscribing before the first Refresh leaves no gap in which a change could be missed.
        questManager.ListenQuestChange(refresh);
        Refresh();
        view!.onCollectQuestReward = OnCollectQuestReward;
        view.onShowRewardInfo = OnShowRewardInfo;
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        questManager.StopListeningQuestChange(refresh);
        if (view is not null)
        {
            view.onCollectQuestReward = null;
            view.onShowRewardInfo = null;
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        // Repeats the removal done in OnViewClosed, so disposal does not rely on the view having
        // been closed first.
        questManager.StopListeningQuestChange(refresh);
        cardInfoPresenter?.Dispose();
        chestInfoPresenter?.Dispose();
        starRoadPresenter?.Dispose();
        offerOpener?.Dispose();
        (cardInfoPresenter, chestInfoPresenter, starRoadPresenter, offerOpener) = (null, null, null, null);
    }

    public void Refresh()
    {
        if (!allowRefresh)
        {
            return;
        }
        var quests = questManager.GetActiveQuests();
        UpdateWithData(quests);
        // Saved only after the records are built: saving first would make each quest look already
        // seen and no "new" mark would appear.
        prefsManager.activeQuests = quests;
    }

    private void UpdateWithData(QuestData[] quests)
    {
        QuestsUIData = [.. quests.Select(GetQuestUIData)];
        // Sends one event per new quest, even when there is no view. The quest is found again by
        // guid because the record does not carry its static id; the records come from this same
        // array, so First finds a match.
        foreach (var record in QuestsUIData.Where(r => r.isNew))
        {
            var id = quests.First(q => q.guid == record.guid).id;
            MetaAnalytics.Event("quest_new", MetaAnalytics.Id(MetaAnalytics.ParameterItemId, id));
        }
        if (view is null)
        {
            return;
        }
        view.Quests = QuestsUIData;
        // GetNextQuestTime is used as seconds since UIConfiguration.Epoch; the countdown is hidden
        // while the quest slots are full.
        view.NewQuestTime = UIConfiguration.Epoch.AddSeconds(questManager.GetNextQuestTime());
        view.ShowNextQuestTime = !questManager.AreQuestSlotsFull();
    }

    /// <summary>The popup's record of a quest; new when the last seen list lacks it.</summary>
    public PopupQuests.QuestData GetQuestUIData(QuestData quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        // An id without a GQuest entry falls back to a fresh one, so the record is built from its
        // defaults instead of failing.
        var kind = StaticData.StaticData.GetEntityComponent<GQuest>(quest.id) ?? new GQuest();
        var entry = questMap?.GetItemConfig(kind.description);
        // With nothing saved the list is empty and each quest counts as new.
        var seen = prefsManager.activeQuests ?? [];
        // The end time adds the duration to the quest's own time: epoch_time 1000 with duration
        // 600 ends 1600 seconds after the epoch. A duration of zero or less gives
        // DateTime.MinValue, which makes QuestWidget hide the timer.
        return new PopupQuests.QuestData
        {
            guid = quest.guid,
            progress = quest.progress,
            objective = kind.actionCount,
            icon = entry?.picture,
            // The kind's own text holds the description ("Win {0} battles").
            descriptionId = kind.description,
            headlineId = kind.description + "_head",
            shortDescId = kind.description + "_short",
            endTime = kind.duration > 0 ? UIConfiguration.Epoch.AddSeconds(quest.time.epoch_time + kind.duration) : DateTime.MinValue,
            isStarRoad = kind.action == StarRoadAction,
            isNew = seen.All(s => s.guid != quest.guid),
            rewardData = Reward(quest.rewardid, quest.rewardcount, cardManager),
        };
    }

    /// <summary>A reward's record: gold, gems, a card (with what the player holds of it) or a chest.</summary>
    public static PopupQuests.QuestRewardData Reward(ulong item, int quantity, ICardManager? cards)
    {
        var record = new PopupQuests.QuestRewardData
        {
            staticId = item,
            quantity = quantity,
            assetId = StaticData.StaticData.GetEntityComponent<GItem>(item)?.assetId ?? string.Empty,
        };
        if (item == UIConfiguration.GoldId)
        {
            record.type = PopupQuests.EQuestReward.gold;
        }
        else if (item != UIConfiguration.GemsId && StaticData.StaticData.GetEntityComponent<GCard>(item) is not null)
        {
            record.type = PopupQuests.EQuestReward.card;
            var card = cards?.GetCardData(item);
            // Feeds the card's owned bar: 7 held with 10 needed gives 7 and 10, while a card
            // without player data gives 0 and 1.
            record.possessQuantity = card is null ? 0 : (int)card.amount;
            record.nextLevelQuantity = card is null ? 1 : (int)card.upgradeCardAmount;
        }
        else
        {
            // Chest is the fallback: an item that is neither gold, gems nor a card ends up here,
            // even one without static data.
            record.type = item == UIConfiguration.GemsId ? PopupQuests.EQuestReward.gems : PopupQuests.EQuestReward.chest;
        }
        return record;
    }

    private void OnCollectQuestReward(string guid)
    {
        if (!IsPresenting || !allowRefresh || view is null || QuestsUIData.FirstOrDefault(r => r.guid == guid) is not { } record)
        {
            return;
        }
        // Set before the quest is consumed, because the change this causes could otherwise rebuild
        // the list and remove the tile that is about to play its collection.
        allowRefresh = false;
        view.Interactable = false;
        if (record.rewardData?.type == PopupQuests.EQuestReward.chest)
        {
            // The opener consumes the quest once its view has opened, so this path must return
            // before the call below or the quest would be consumed twice.
            OpenChestReward(guid);
            return;
        }
        questManager.ConsumeQuestWithReward(guid, result =>
        {
            // A null result means the collection failed: the lock is released and the tile stays
            // for another try.
            if (result is null)
            {
                allowRefresh = true;
                if (IsPresenting && view is not null)
                {
                    view.Interactable = true;
                }
                return;
            }
            // The popup went away while the answer was pending. The flag stays false here and is
            // released by the next OnViewOpened.
            if (!IsPresenting || view is null)
            {
                return;
            }
            view.CollectQuest(guid, () =>
            {
                if (!IsPresenting || view is null)
                {
                    return;
                }
                refreshTopbar?.Invoke();
                view.Interactable = true;
                // Must come before Refresh, which returns at once while the flag is false and
                // would leave the collected quest in the list.
                allowRefresh = true;
                Refresh();
            });
        });
    }

    private void OpenChestReward(string guid)
    {
        offerOpener?.Dispose();
        var opener = new QuestChestRewardOpenPresenter(viewManager, questManager, cardManager, guid);
        offerOpener = opener;
        // Gives the opener the tile's screen position before presenting, so the chest can start
        // from there.
        opener.SetSource(view!.GetRewardScreenPosition(guid));
        opener.Present(() =>
        {
            if (!IsPresenting || view is null)
            {
                return;
            }
            view.CollectQuest(guid, () =>
            {
                if (!IsPresenting || view is null)
                {
                    return;
                }
                view.Interactable = true;
                allowRefresh = true;
                Refresh();
            });
            // Runs without waiting for the tile's callback, whereas the other rewards refresh the
            // top bar only after their tile has finished.
            refreshTopbar?.Invoke();
        });
    }

    private void OnShowRewardInfo(string guid)
    {
        if (!IsPresenting || QuestsUIData.FirstOrDefault(r => r.guid == guid)?.rewardData is not { } reward)
        {
            return;
        }
        // Gold and gems have no information popup, so a tap on them does nothing.
        if (reward.type == PopupQuests.EQuestReward.chest)
        {
            ShowChestInfo(reward.staticId);
        }
        else if (reward.type == PopupQuests.EQuestReward.card)
        {
            ShowCardInfo(reward.staticId);
        }
    }

    private void ShowChestInfo(ulong chestId)
    {
        var next = new QuestChestRewardPresenter(viewManager, chestId);
        // The new popup is presented before the previous one is disposed, the reverse of the order
        // in ShowCardInfo.
        next.Present();
        chestInfoPresenter?.Dispose();
        chestInfoPresenter = next;
    }

    private void ShowCardInfo(ulong cardId)
    {
        cardInfoPresenter?.Dispose();
        cardInfoPresenter = CardInfoPopup(viewManager, playerManager, cardManager, cardId, prefsManager);
        cardInfoPresenter.Present();
    }

    private void ShowStarRoad()
    {
        // The handler set in Setup is not cleared when the view closes, so this check turns away a
        // late tap.
        if (!IsPresenting)
        {
            return;
        }
        // Created on first use and presented again on later taps; OnDisposing releases it.
        starRoadPresenter ??= new StarRoadPresenter(viewManager, questManager, cardManager, playerManager, prefsManager);
        starRoadPresenter.Present();
    }
}
