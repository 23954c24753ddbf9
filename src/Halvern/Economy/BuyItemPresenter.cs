using Halvern.Meta;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>
/// Asks before one shop purchase and makes it on Buy. The purchase itself is the caller's (a fixed entry or an offer
/// through the shop manager); its reward, or null for a refused or unsent one, is kept in <see cref="Result"/>.
/// </summary>
public sealed class BuyItemPresenter : Presenter<PopupBuyItem>
{
    private readonly string what;
    private readonly string cost;
    private readonly Action<Action<RewardResult?>> purchase;
    private bool pending;

    public BuyItemPresenter(IViewManager viewManager, string what, string cost, Action<Action<RewardResult?>> purchase)
        : base(viewManager)
    {
        this.what = what;
        this.cost = cost;
        this.purchase = purchase ?? throw new ArgumentNullException(nameof(purchase));
    }

    /// <summary>True once a purchase was answered; <see cref="Result"/> is then its reward or null.</summary>
    public bool Answered { get; private set; }

    public RewardResult? Result { get; private set; }

    protected override void Setup()
    {
        view!.Set(what, cost);
        view.onBuyClicked += Buy;
        view.onCloseClicked += Stop;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onBuyClicked -= Buy;
            view.onCloseClicked -= Stop;
        }
        base.OnDisposing();
    }

    private void Buy()
    {
        if (pending || Answered)
        {
            return;
        }
        pending = true;
        view?.SetPending(true);
        purchase(result =>
        {
            pending = false;
            Answered = true;
            Result = result;
            view?.SetPending(false);
            Stop();
        });
    }
}
