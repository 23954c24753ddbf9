/*
 * Puts the rating question together from the shared message panel, a row of stars and two buttons.
 * Later and Rate fill the inherited no and yes fields, so PopupQueryMessage answers false or true
 * for them; the stars only decorate and carry no rating.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupRating"/>: a taller panel with a row of stars, Later and Rate buttons.</summary>
public static class PopupRatingLayout
{
    public static readonly Rect PanelArea = new(0.08f, 0.28f, 0.84f, 0.44f);
    public static readonly Color Star = new(0.96f, 0.76f, 0.18f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupRating>();
        var panel = MessageParts.Panel(window, Gui("ask_rate_title"), PanelArea);
        for (int i = 0; i < 5; i++)
        {
            // Each star is 0.1 wide with a 0.04 gap: the first spans 0.17 to 0.27, the last 0.73
            // to 0.83, which centres the row.
            var x = 0.17f + (i * 0.14f);
            var star = UiSkin.ApplyOwnColours(Panel(panel, "Star" + i, Star, x, 0.29f, x + 0.1f, 0.39f), UiSkin.StarLit);
            star.preserveAspect = true;
            star.raycastTarget = false;
        }
        window.noButton = Button(panel, "NoButton", Gui("ask_rate_cancel"), ActionFill, MessageParts.NoArea);
        window.yesButton = Button(panel, "YesButton", Gui("rating_rate"), Accept, MessageParts.YesArea);
    }
}
