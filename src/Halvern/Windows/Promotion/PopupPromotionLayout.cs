/*
 * Builds the promotion window's object tree in code and stores the parts that change at run time
 * in the fields of PopupPromotion. The fixed parts sit on one shaded panel, where two horizontal
 * lists serve as parents for cards and heroes. The card tile and hero templates hang from the
 * window root instead, outside those lists, so they take no place in either row.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupPromotion"/>: "Promoted!", the league's icon and name, its card tiles and the hero stage.</summary>
public static class PopupPromotionLayout
{
    /// <summary>
    /// Position, then size, as fractions of the window: it runs from 0.04 to 0.96 across and from
    /// 0.1 to 0.9 up, so opposite margins are equal.
    /// </summary>
    public static readonly Rect PanelArea = new(0.04f, 0.1f, 0.92f, 0.8f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupPromotion>();
        var root = window.transform;
        var panel = ShadedPanel(root, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("promotion_title"), 64, Accept, 0.05f, 0.9f, 0.95f, 0.98f));
        window.leagueIcon = Panel(panel, "LeagueIcon", Picture, 0.38f, 0.72f, 0.62f, 0.89f);
        window.leagueName = LocalLabel(panel, "LeagueName", 52, Ink, 0.05f, 0.65f, 0.95f, 0.72f);
        var cards = HorizontalList(panel, "Cards", 10f, 0.05f, 0.5f, 0.95f, 0.64f);
        cards.childAlignment = TextAnchor.MiddleCenter;
        window.cardParent = cards.transform;
        var heroes = HorizontalList(panel, "Heroes", 12f, 0.05f, 0.14f, 0.95f, 0.48f);
        heroes.childAlignment = TextAnchor.MiddleCenter;
        window.heroParent = heroes.transform;
        window.layout = heroes;
        window.closeButton = Button(panel, "CloseButton", "OK", Accept, 0.3f, 0.02f, 0.7f, 0.11f);

        var tile = Template<LeagueCardWidget>(root, "CardTile", 120f, 170f, Color.white);
        // Relies on Template supplying an Image and a LayoutElement; without either, the lines
        // below fail on a null reference.
        tile.image = tile.GetComponent<Image>();
        // A league with many new cards narrows its tiles to keep them on the panel; the pictures keep their shape.
        tile.GetComponent<LayoutElement>()!.minWidth = 60f;
        tile.image!.preserveAspect = true;
        tile.button = tile.gameObject.AddComponent<Button>();
        window.baseCardWidget = tile;

        var hero = Template<HeroUnlockWidget>(root, "HeroWidget", 260f, 320f, Row);
        hero.gameObject.AddComponent<CanvasGroup>();
        var h = hero.transform;
        var picture = Panel(h, "Picture", Picture, 0.08f, 0.3f, 0.92f, 0.97f);
        // Covers the whole Picture, so what is put under it fills the same area.
        hero.imageParent = Area(picture.transform, "ImageParent", 0f, 0f, 1f, 1f);
        hero.heroName = LocalLabel(h, "HeroName", 34, Ink, 0.02f, 0.15f, 0.98f, 0.29f);
        hero.classIcon = Panel(h, "ClassIcon", Color.white, 0.08f, 0.02f, 0.24f, 0.14f);
        hero.className = LocalLabel(h, "ClassName", 28, Ink, 0.26f, 0.02f, 0.98f, 0.14f);
        window.heroTemplate = hero;
    }
}
