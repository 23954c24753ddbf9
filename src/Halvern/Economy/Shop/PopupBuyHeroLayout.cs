/*
 * Assembles the hero window in code: the root, a shaded panel, then name, picture and buttons,
 * each stored in the PopupBuyHero field that uses it.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Builds <see cref="PopupBuyHero"/>: the hero's name and picture, Buy and close.</summary>
public static class PopupBuyHeroLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupBuyHero>();
        var panel = ShadedPanel(window.transform, new Rect(0.1f, 0.22f, 0.8f, 0.56f)).transform;
        window.packname = LocalLabel(panel, "Name", 52, Ink, 0.05f, 0.88f, 0.95f, 0.98f);
        // The size given here holds only until ItemImage is set, which overwrites the picture's
        // sizeDelta.
        window.image = Panel(panel, "Picture", Picture, 0.25f, 0.25f, 0.75f, 0.86f);
        window.buyButton = Button(panel, "Buy", string.Empty, Accept, 0.1f, 0.04f, 0.62f, 0.18f);
        // Takes the buy button's own label as the price text, so the cost appears on the button
        // itself.
        window.price = window.buyButton.GetComponentInChildren<Engine.UI.Text>(true);
        window.closeButton = Button(panel, "Close", "X", Close, 0.68f, 0.04f, 0.9f, 0.18f);
        ShopParts.UseResourceIcons(window);
    }
}
