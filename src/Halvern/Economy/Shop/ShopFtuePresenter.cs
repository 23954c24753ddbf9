using Halvern.UI.Lobby.Shop;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The shop's lobby page during the first-battle tutorial: a page of the pager, never stacked.</summary>
public sealed class ShopFtuePresenter : Presenter<ShopFtueView>
{
    public ShopFtuePresenter(IViewManager viewManager)
        : base(viewManager)
    {
        shouldStack = false;
    }

    protected override void Setup()
    {
    }
}
