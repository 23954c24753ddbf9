using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Builds <see cref="PopupSpecialOffer"/>: a shaded screen, the place of the offer's card, and a close button until it arrives.</summary>
public static class PopupSpecialOfferLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupSpecialOffer>();
        Panel(window.transform, "Shade", Shade, 0f, 0f, 1f, 1f);
        window.offerParent = WindowRoot.Place(WindowRoot.Child(window.transform, "Offer"), 0.5f, 0.5f, 0.5f, 0.5f);
        window.closeButton = Button(window.transform, "Close", "X", Close, 0.84f, 0.62f, 0.96f, 0.68f);
        ShopParts.UseResourceIcons(window);
    }
}
