using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.MatchUi;

/// <summary>Builds <see cref="MatchResultWindow"/>: a panel with the winner, stars and rewards over a Continue button.</summary>
public static class MatchResultWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchResultWindow>();
        Panel(window.transform, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = Panel(window.transform, "Panel", PanelFill, 0.08f, 0.25f, 0.92f, 0.75f).transform;
        window.winner = Label(panel, "Winner", string.Empty, 64, Ink, 0.04f, 0.70f, 0.96f, 0.96f);
        window.stars = Label(panel, "Stars", string.Empty, 48, Ink, 0.04f, 0.50f, 0.96f, 0.70f);
        window.rewards = Label(panel, "Rewards", string.Empty, 40, Ink, 0.04f, 0.28f, 0.96f, 0.50f);
        window.continueButton = Button(panel, "Continue", "Continue", Accept, 0.25f, 0.05f, 0.75f, 0.24f);
    }
}
