using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Makes one purchase (an offer by guid, or a shop entry by id) and reveals what it granted through the reward reveal:
/// the loose items in the reveal window (waiting, empty, until the answer comes), then each chest opened one after the
/// other from the screen's centre, then each hero card. A failed purchase ends it at once, without a reveal.
/// </summary>
public sealed class BuyOfferPresenter : BlurPresenter<PopupRewardSequence>
{
    private readonly IShopManager shopManager;
    private readonly string guid;
    private readonly ulong offerId;
    private readonly RewardReveal reveal;
    private bool purchased;

    public BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, string guid)
        : this(viewManager, shopManager, cardManager, guid ?? throw new ArgumentNullException(nameof(guid)), 0)
    {
    }

    public BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, ulong offerId)
        : this(viewManager, shopManager, cardManager, string.Empty, offerId)
    {
    }

    private BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, string guid, ulong offerId)
        : base(viewManager)
    {
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        reveal = new RewardReveal(viewManager, cardManager ?? throw new ArgumentNullException(nameof(cardManager)));
        this.guid = guid;
        this.offerId = offerId;
    }

    /// <summary>Called once when the purchase succeeded, before the reveal.</summary>
    public Action? onSucceed;

    /// <summary>The loose items revealed (tests).</summary>
    public UIRewardItem[] Items => reveal.Items;

    /// <summary>The chest being opened now, or null.</summary>
    public ChestRewardOpenPresenter? ChestOpening => reveal.ChestPresenter;

    /// <summary>The hero popup on show, or null.</summary>
    public NewHeroPresenter? HeroPopup => reveal.HeroPresenter;

    protected override void Setup()
    {
        // No items yet: the window waits for the purchase's answer.
        view!.RewardItems = null;
        view.OnComplete = Stop;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (purchased)
        {
            return;
        }
        purchased = true;
        if (guid.Length > 0)
        {
            shopManager.PurchaseOffer(guid, OnPurchase);
        }
        else
        {
            shopManager.PurchaseItem(offerId, OnPurchase);
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        reveal.Dispose();
    }

    private void OnPurchase(RewardResult? result)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (result is null)
        {
            Stop();
            return;
        }
        onSucceed?.Invoke();
        PresentRewards(result);
    }

    /// <summary>Reveals <paramref name="result"/>: its loose items in the window, then its chests, then its heroes; then stops.</summary>
    public void PresentRewards(RewardResult result) => reveal.Begin(view, result, () => IsPresenting, Stop);
}
