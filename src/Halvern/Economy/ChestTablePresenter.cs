using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// What every presenter of the chest-opening table shares: the new-card popup loaded beforehand, the cards the player
/// owned when the table was set up, and the reveal of a card flipped that was not among them.
/// </summary>
public abstract class ChestTablePresenter : BlurPresenter<PopupChestOpen>
{
    protected readonly ICardManager cardManager;
    protected readonly ILoadingOperation<IView?> preload;
    protected MetaCardsData? cardsData;
    private NewCardPresenter? newCardPresenter;

    /// <param name="waitForPreload">Whether presenting waits for the new-card popup to load.</param>
    protected ChestTablePresenter(IViewManager viewManager, ICardManager cardManager, bool waitForPreload = true)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        preload = viewManager.RequestView<PopupRewardNewCard>();
        if (waitForPreload)
        {
            AddDependantOperation(preload);
        }
    }

    /// <summary>The new-card popup shown now, or null.</summary>
    public NewCardPresenter? NewCard => newCardPresenter;

    /// <summary>Takes the owned cards; without them the presenter ends at once and this answers false.</summary>
    protected bool TakeCardsData()
    {
        cardsData = cardManager.GetCardsData();
        if (cardsData is null)
        {
            Dispose();
            return false;
        }
        return true;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.onCardFlip += OnFlipCard;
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

    private void OnFlipCard(ulong cardId) => NewCardPresenter.RevealIfNew(this, viewManager, view, cardsData, cardId, ref newCardPresenter);
}
