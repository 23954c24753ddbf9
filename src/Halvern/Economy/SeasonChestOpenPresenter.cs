using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>
/// Opens the season-end chest in the chest window, jumping from where the season popup showed it; the library grants
/// its content when the window opens. A refused grant closes the window; a card the player did not own before is
/// revealed on its flip.
/// </summary>
public sealed class SeasonChestOpenPresenter : BlurPresenter<PopupChestOpen>
{
    private readonly IRewardManager rewardManager;
    private readonly ICardManager cardManager;
    private readonly string chestAssetId;
    private readonly ILoadingOperation<IView?> preload;
    private Vector2 srcPos;
    private MetaCardsData? cardsData;
    private NewCardPresenter? newCardPresenter;
    private bool requested;

    public SeasonChestOpenPresenter(IViewManager viewManager, IRewardManager rewardManager, ICardManager cardManager, string chestAssetId)
        : base(viewManager)
    {
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.chestAssetId = chestAssetId ?? string.Empty;
        preload = viewManager.RequestView<PopupRewardNewCard>();
    }

    /// <summary>The screen point the chest flies from.</summary>
    public Vector2 Source => srcPos;

    /// <summary>The new-card popup shown now, or null.</summary>
    public NewCardPresenter? NewCard => newCardPresenter;

    public void SetSource(Vector2 screenPoint)
    {
        srcPos = screenPoint;
        if (view is not null)
        {
            view.SourcePos = new Vector3(screenPoint, 0f);
        }
    }

    protected override void Setup()
    {
        view!.SourcePos = new Vector3(srcPos, 0f);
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
        view!.SourcePos = new Vector3(srcPos, 0f);
        view.onCardFlip += OnFlipCard;
        if (requested)
        {
            return;
        }
        requested = true;
        rewardManager.OpenSeasonReward(OnReward);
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
        preload.DisposeOperation();
    }

    private void OnReward(RewardResult? result)
    {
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
