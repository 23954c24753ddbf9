/*
 * Builds the count-down window in code: one band holding a fixed title and two labels that stay
 * empty until SetSides and SetSeconds fill them.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.MatchUi;

/// <summary>Builds <see cref="MatchCountdownWindow"/>: a band across the middle with the sides and the seconds.</summary>
public static class MatchCountdownWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchCountdownWindow>();
        var band = Panel(window.transform, "Band", PanelFill, 0.05f, 0.35f, 0.95f, 0.65f).transform;
        window.title = Label(band, "Title", "Get ready", 56, Ink, 0.04f, 0.70f, 0.96f, 0.96f);
        window.sides = Label(band, "Sides", string.Empty, 44, Ink, 0.04f, 0.40f, 0.96f, 0.68f);
        // Label positions are fractions of the band, so the seconds take its lower part, 0.04 to
        // 0.40.
        window.seconds = Label(band, "Seconds", string.Empty, 96, Ink, 0.04f, 0.04f, 0.96f, 0.40f);
    }
}
