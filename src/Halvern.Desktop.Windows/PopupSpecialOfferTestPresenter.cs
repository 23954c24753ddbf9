using Halvern.UI.Lobby.Shop;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The forge offer (6,000 gold for 200 gems) in the panel its archive builds; its purchase button closes the popup.</summary>
public sealed class PopupSpecialOfferTestPresenter : FakePresenter<PopupSpecialOffer>
{
    protected override void Setup()
    {
        var window = view!;
        window.ShowOffer(ShopViewSamples.Forge, SpecialOfferTemplate.Build("offer_forge"));
        window.onClickOffer = Stop;
    }
}
