using Halvern.UI.Lobby.Shop;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The welcome offer (a Golden Reliquary for 150 gems); its purchase button closes the popup.</summary>
public sealed class PopupSpecialOfferTestPresenter : FakePresenter<PopupSpecialOffer>
{
    protected override void Setup()
    {
        var window = view!;
        window.SpecialOffer = ShopViewSamples.Welcome;
        window.onClickOffer = Stop;
    }
}
