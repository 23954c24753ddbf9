/*
 * Builds the head-up display from two bars and hands their labels to the window, whose setters
 * replace the first texts when they are called.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.MatchUi;

/// <summary>Builds <see cref="MatchHudWindow"/>: a top bar with clock, mode and towers, a bottom bar with energy and hand.</summary>
public static class MatchHudWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchHudWindow>();
        var top = Panel(window.transform, "Top", PanelFill, 0.02f, 0.90f, 0.98f, 0.99f).transform;
        window.clock = Label(top, "Clock", "3:00", 56, Ink, 0.02f, 0.40f, 0.30f, 0.98f);
        window.mode = Label(top, "Mode", "Normal", 40, Ink, 0.32f, 0.40f, 0.68f, 0.98f);
        // Runs the full width below the clock and mode, which both start at 0.40 of the bar's
        // height.
        window.towers = Label(top, "Towers", string.Empty, 28, Ink, 0.02f, 0.02f, 0.98f, 0.40f);
        var bottom = Panel(window.transform, "Bottom", PanelFill, 0.02f, 0.01f, 0.98f, 0.14f).transform;
        // Energy and hand meet at 0.55 of the bottom bar, so moving one edge means moving the
        // other.
        window.energy = Label(bottom, "Energy", string.Empty, 44, Ink, 0.02f, 0.55f, 0.98f, 0.98f);
        window.hand = Label(bottom, "Hand", string.Empty, 32, Ink, 0.02f, 0.02f, 0.98f, 0.55f);
    }
}
