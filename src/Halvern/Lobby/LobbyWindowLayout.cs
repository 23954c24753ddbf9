using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Lobby;

/// <summary>Builds <see cref="LobbyWindow"/>: a title and one panel of lines for the player, the collection and the chests.</summary>
public static class LobbyWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<LobbyWindow>();
        var root = window.transform;
        Panel(root, "Backdrop", Backdrop, 0f, 0f, 1f, 1f);
        window.title = Label(root, "Title", "Lobby", 64, PanelFill, 0.05f, 0.9f, 0.95f, 0.97f);
        var card = Panel(root, "Player", PanelFill, 0.05f, 0.66f, 0.95f, 0.88f).transform;
        window.nameLine = Label(card, "Name", string.Empty, 52, Ink, 0.04f, 0.72f, 0.96f, 0.96f);
        window.levelLine = Label(card, "Level", string.Empty, 40, Ink, 0.04f, 0.50f, 0.96f, 0.70f);
        window.purseLine = Label(card, "Purse", string.Empty, 44, Ink, 0.04f, 0.27f, 0.96f, 0.48f);
        window.leagueLine = Label(card, "League", string.Empty, 40, Ink, 0.04f, 0.04f, 0.96f, 0.25f);
        var lists = Panel(root, "Lists", PanelFill, 0.05f, 0.04f, 0.95f, 0.64f).transform;
        window.collectionLine = Label(lists, "Collection", string.Empty, 30, Ink, 0.04f, 0.36f, 0.62f, 0.98f);
        window.rewardsLine = Label(lists, "Rewards", string.Empty, 30, Ink, 0.64f, 0.36f, 0.98f, 0.98f);
    }
}
