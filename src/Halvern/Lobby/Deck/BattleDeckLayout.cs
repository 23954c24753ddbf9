using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.UI.Lobby.LobbyParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby.Deck;

/// <summary>Builds <see cref="BattleDeck"/>: title, the hero line, the deck's cards and the training button.</summary>
public static class BattleDeckLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var view = WindowRoot.Create<BattleDeck>();
        var root = view.transform;
        PageBackdrop(root);
        PageTitle(root, "Battle deck");
        view.heroLine = Label(root, "Hero", string.Empty, 42, Color.white, 0.05f, 0.74f, 0.95f, 0.8f);
        var panel = Panel(root, "Cards", PanelFill, 0.05f, 0.24f, 0.95f, 0.72f);
        view.deckLines = Label(panel.transform, "Lines", string.Empty, 36, Ink, 0.04f, 0.02f, 0.96f, 0.98f);
        view.trainingBtn = Button(root, "Training", "Training", Xp, 0.25f, 0.11f, 0.75f, 0.2f);
    }
}
