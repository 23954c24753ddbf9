/*
 * Assembles the gold pack window in code and hands each part to the PopupBuyGold field its setters
 * write to. onPurchase is left null, so the window loads the shared purchase sound itself.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Builds <see cref="PopupBuyGold"/>: the pack's name and picture, its amount, Buy and close.</summary>
public static class PopupBuyGoldLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupBuyGold>();
        var panel = ShadedPanel(window.transform, new Rect(0.1f, 0.3f, 0.8f, 0.4f)).transform;
        window.packname = LocalLabel(panel, "Name", 52, Ink, 0.05f, 0.84f, 0.95f, 0.97f);
        window.packImage = Panel(panel, "Picture", Gold, 0.3f, 0.45f, 0.7f, 0.82f);
        window.amount = Label(panel, "Amount", string.Empty, 48, Ink, 0.1f, 0.3f, 0.9f, 0.43f);
        window.buyButton = Button(panel, "Buy", string.Empty, Accept, 0.1f, 0.05f, 0.62f, 0.25f);
        // Button creates the label with empty text and the Price setter fills it later. The
        // argument true lets the search find it on an inactive object too.
        window.price = window.buyButton.GetComponentInChildren<Engine.UI.Text>(true);
        window.closeButton = Button(panel, "Close", "X", Close, 0.68f, 0.05f, 0.9f, 0.25f);
        ShopParts.UseResourceIcons(window);
    }
}
