/*
 * Builds the tutorial shop page under one new view root: backdrop, title, then a faint dark panel
 * holding a caption.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;
using Color = Engine.Mathematics.Color;

namespace Halvern.UI.Lobby.Shop;

/// <summary>Builds <see cref="ShopFtueView"/>: the shop page's backdrop and title over a closed shop front.</summary>
public static class ShopFtueViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<ShopFtueView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, Gui("shop_title"));
        var front = Panel(root, "Closed", new Color(0f, 0f, 0f, 0.12f), 0.1f, 0.38f, 0.9f, 0.62f);
        // These fractions are of the panel, not the page: 0.9 of a panel 0.8 wide is 0.72 of the
        // page.
        Label(front.transform, "Caption", Gui("shop_ftue_closed"), 52, Color.white, 0.05f, 0.1f, 0.95f, 0.9f);
    }
}
