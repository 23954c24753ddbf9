using Halvern.Manager;
using Halvern.StaticData.Data;
using Halvern.UI.Quest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The star road over the blurred screen: the chain of its quests from static data, each marked done, under way or
/// ahead from the active quests each time it opens, and the information of a card or chest reward on a tap.
/// </summary>
public sealed class StarRoadPresenter : BlurPresenter<StarRoadView>
{
    /// <summary>The static entity whose quest list is the star road.</summary>
    public const ulong ChainId = 0xA421E61B;

    private readonly IQuestManager questManager;
    private readonly ICardManager cardManager;
    private readonly IPlayerManager playerManager;
    private readonly PlayerPrefsManager prefsManager;
    private StarRoadView.QuestData[]? questSequence;
    private QuestChestRewardPresenter? chestInfoPresenter;
    private IPresenter? cardInfoPresenter;

    public StarRoadPresenter(IViewManager viewManager, IQuestManager questManager, ICardManager cardManager, IPlayerManager playerManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
    }

    public StarRoadView.QuestData[] QuestSequence => questSequence ?? [];

    public QuestChestRewardPresenter? ChestInfo => chestInfoPresenter;

    protected override void Setup()
    {
        questSequence ??= BuildChain(
            StaticData.StaticData.GetEntityComponent<GQuestList>(ChainId),
            id => StaticData.StaticData.GetEntityComponent<GQuest>(id),
            id => StaticData.StaticData.GetEntityComponent<GCard>(id),
            id => StaticData.StaticData.GetEntityComponent<GItem>(id)?.assetId ?? string.Empty);
        view!.onShowReward = OnShowReward;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        UpdateActiveQuest(QuestSequence, questManager.GetActiveQuests());
        view!.QuestsSequence = QuestSequence;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        chestInfoPresenter?.Dispose();
        cardInfoPresenter?.Dispose();
        (chestInfoPresenter, cardInfoPresenter) = (null, null);
    }

    /// <summary>The road's quests in chain order, up to the first entry without its quest; none without a chain.</summary>
    public static StarRoadView.QuestData[] BuildChain(GQuestList? chain, Func<ulong, GQuest?> questOf, Func<ulong, GCard?> cardOf, Func<ulong, string> assetOf)
    {
        ArgumentNullException.ThrowIfNull(questOf);
        ArgumentNullException.ThrowIfNull(cardOf);
        ArgumentNullException.ThrowIfNull(assetOf);
        var list = new List<StarRoadView.QuestData>();
        foreach (var entry in chain?.linearQuests ?? [])
        {
            if (questOf(entry.Quest) is not { } quest)
            {
                break;
            }
            PopupQuests.QuestRewardData? reward = null;
            if (quest.rewards.Count > 0)
            {
                var row = quest.rewards[0];
                reward = new PopupQuests.QuestRewardData
                {
                    staticId = row.item,
                    quantity = row.amount,
                    assetId = assetOf(row.item),
                    type = row.item == Windows.UIConfiguration.GoldId ? PopupQuests.EQuestReward.gold
                        : row.item == Windows.UIConfiguration.GemsId ? PopupQuests.EQuestReward.gems
                        : cardOf(row.item) is { } card && card.IsValid() ? PopupQuests.EQuestReward.card
                        : PopupQuests.EQuestReward.chest,
                    // The road shows a card reward's progress as none of two, whatever the player holds.
                    possessQuantity = 0,
                    nextLevelQuantity = 2,
                };
            }
            list.Add(new StarRoadView.QuestData { id = entry.Quest, max = quest.actionCount, rewardData = reward });
        }
        return [.. list];
    }

    /// <summary>Before the active quest every quest is done; the active one takes its progress; the rest have none.</summary>
    public static void UpdateActiveQuest(StarRoadView.QuestData[] sequence, QuestData[] active)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(active);
        var found = false;
        foreach (var record in sequence)
        {
            if (found)
            {
                record.progress = 0;
            }
            else if (active.FirstOrDefault(q => q.id == record.id) is { } current)
            {
                record.progress = current.progress;
                found = true;
            }
            else
            {
                record.progress = record.max;
            }
        }
    }

    private void OnShowReward(int questIndex)
    {
        if (!IsPresenting || questIndex < 0 || questIndex >= QuestSequence.Length || QuestSequence[questIndex].rewardData is not { } reward)
        {
            return;
        }
        if (reward.type == PopupQuests.EQuestReward.chest)
        {
            ShowChest(reward.staticId);
        }
        else if (reward.type == PopupQuests.EQuestReward.card)
        {
            ShowCard(reward.staticId);
        }
    }

    /// <summary>Tells what the chest <paramref name="chestId"/> may hold, in place of the chest told before.</summary>
    public void ShowChest(ulong chestId)
    {
        var next = new QuestChestRewardPresenter(viewManager, chestId);
        next.Present();
        chestInfoPresenter?.Dispose();
        chestInfoPresenter = next;
    }

    /// <summary>Opens the card information of <paramref name="cardId"/>, in place of the card shown before.</summary>
    public void ShowCard(ulong cardId)
    {
        cardInfoPresenter?.Dispose();
        cardInfoPresenter = QuestsPresenter.CardInfoPopup(viewManager, playerManager, cardManager, cardId, prefsManager);
        cardInfoPresenter.Present();
    }

    /// <summary>The card information shown from the road, or null.</summary>
    public IPresenter? CardInfo => cardInfoPresenter;
}
