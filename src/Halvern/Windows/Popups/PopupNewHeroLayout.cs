/*
 * Lays out the new-hero window as bands from the title at the top to the close button at the
 * bottom, with positions given as fractions of the panel. The parts that differ from hero to hero
 * go into the window's fields, while the title and the picture's backing are only placed.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupNewHero"/>: "New hero!", the hero's picture, name, class and quote, and a close button.</summary>
public static class PopupNewHeroLayout
{
    /// <summary>
    /// Left, bottom, width and height, so the panel ends at 0.94 and 0.86; the four numbers passed
    /// to the parts in Build are edges instead.
    /// </summary>
    public static readonly Rect PanelArea = new(0.06f, 0.14f, 0.88f, 0.72f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupNewHero>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("newhero_title"), 64, Accept, 0.05f, 0.9f, 0.95f, 0.98f));
        var picture = Panel(panel, "Picture", Picture, 0.2f, 0.42f, 0.8f, 0.88f);
        window.imageParent = Area(picture.transform, "ImageParent", 0f, 0f, 1f, 1f);
        window.heroName = LocalLabel(panel, "HeroName", 56, Ink, 0.05f, 0.33f, 0.95f, 0.41f);
        // Shares its band with the class name, which starts 0.02 to the right of it.
        window.classImage = Panel(panel, "ClassImage", Color.white, 0.2f, 0.26f, 0.28f, 0.32f);
        window.heroClass = LocalLabel(panel, "HeroClass", 40, Ink, 0.3f, 0.26f, 0.9f, 0.32f);
        window.heroQuote = LocalLabel(panel, "HeroQuote", 34, new Color(0.35f, 0.35f, 0.4f, 1f), 0.08f, 0.14f, 0.92f, 0.25f);
        window.closeButton = Button(panel, "CloseButton", "OK", Accept, 0.3f, 0.03f, 0.7f, 0.12f);
    }
}
