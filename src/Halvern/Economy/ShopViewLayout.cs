using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Economy;

/// <summary>Builds <see cref="ShopView"/>: title, the section shown and the offers.</summary>
public static class ShopViewLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<ShopView>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, "Shop");
        view.section = Label(root, "Section", string.Empty, 40, Gold, 0.05f, 0.74f, 0.95f, 0.8f);
        var panel = Panel(root, "Offers", PanelFill, 0.05f, 0.1f, 0.95f, 0.72f);
        view.offerLines = Label(panel.transform, "Lines", string.Empty, 36, Ink, 0.04f, 0.02f, 0.96f, 0.98f);
    }
}
