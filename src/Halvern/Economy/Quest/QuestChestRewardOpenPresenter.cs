using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Collects a quest whose reward is a chest and opens that chest at once, jumping from the quest's reward tile. A
/// refused collection closes the chest popup; a card the player did not own before is revealed on its flip.
/// </summary>
public sealed class QuestChestRewardOpenPresenter : BlurPresenter<PopupChestOpen>
{
    private readonly IQuestManager questManager;
    private readonly ICardManager cardManager;
    private readonly string questId;
    private readonly string chestAssetId;
    private readonly ILoadingOperation<IView?> preload;
    private NewCardPresenter? newCardPresenter;
    private MetaCardsData? cardsData;
    private Vector3 srcPos;
    private bool consumed;

    public QuestChestRewardOpenPresenter(IViewManager viewManager, IQuestManager questManager, ICardManager cardManager, string questId)
        : base(viewManager)
    {
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.questId = questId ?? string.Empty;
        var quest = questManager.GetActiveQuests().FirstOrDefault(q => q.guid == this.questId);
        chestAssetId = quest is null ? string.Empty : StaticData.StaticData.GetEntityComponent<GItem>(quest.rewardid)?.assetId ?? string.Empty;
        preload = viewManager.RequestView<PopupRewardNewCard>();
        AddDependantOperation(preload);
    }

    /// <summary>Null until the collection was answered; then whether it went through.</summary>
    public bool? Succeeded { get; private set; }

    public void SetSource(Vector2 source)
    {
        srcPos = new Vector3(source, 0f);
        if (view is not null)
        {
            view.SourcePos = srcPos;
        }
    }

    protected override void Setup()
    {
        view!.SourcePos = srcPos;
        view.ChestAssetId = chestAssetId;
        cardsData = cardManager.GetCardsData();
        if (cardsData is null)
        {
            Dispose();
        }
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SourcePos = srcPos;
        view.onCardFlip += OnFlipCard;
        if (consumed)
        {
            return;
        }
        consumed = true;
        questManager.ConsumeQuestWithReward(questId, OnReward);
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        if (view is not null)
        {
            view.onCardFlip -= OnFlipCard;
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null && Engine.Core.EngineObject.IsAlive(view))
        {
            view.onCardFlip -= OnFlipCard;
        }
        newCardPresenter?.Dispose();
        newCardPresenter = null;
    }

    private void OnReward(RewardResult? result)
    {
        Succeeded = result is { chests.Length: > 0 };
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (result is not { chests.Length: > 0 })
        {
            Stop();
            return;
        }
        view.RewardItems = UIRewardItem.FromMetaRewards(result.chests[0].items, cardManager.GetCardsData());
    }

    private void OnFlipCard(ulong cardId) => NewCardPresenter.RevealIfNew(this, viewManager, view, cardsData, cardId, ref newCardPresenter);
}
