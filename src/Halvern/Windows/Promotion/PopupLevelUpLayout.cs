/*
 * Builds the level-up window in code and assigns the text fields that its property setters fill
 * later; the labels stay empty until then.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupLevelUp"/>: "Level up!", the level, the four bonuses and the experience to the next level.</summary>
public static class PopupLevelUpLayout
{
    /// <summary>
    /// Corner and size: the panel spans 0.08 to 0.92 across and 0.2 to 0.8 up, centred both ways.
    /// </summary>
    public static readonly Rect PanelArea = new(0.08f, 0.2f, 0.84f, 0.6f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupLevelUp>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("levelup_title"), 64, Accept, 0.05f, 0.88f, 0.95f, 0.97f));
        var badge = UiSkin.Apply(Panel(panel, "Badge", ActionFill, 0.38f, 0.66f, 0.62f, 0.86f), UiSkin.Badge);
        window.level = Outline(Display(Label(badge.transform, "Level", string.Empty, 96, Color.white, 0f, 0f, 1f, 1f)), 3f);
        window.heroDamage = Label(panel, "HeroDamage", string.Empty, 40, Ink, 0.05f, 0.55f, 0.95f, 0.62f);
        window.heroLifepoint = Label(panel, "HeroLife", string.Empty, 40, Ink, 0.05f, 0.47f, 0.95f, 0.54f);
        window.towerDamage = Label(panel, "TowerDamage", string.Empty, 40, Ink, 0.05f, 0.39f, 0.95f, 0.46f);
        window.towerLifePoint = Label(panel, "TowerLife", string.Empty, 40, Ink, 0.05f, 0.31f, 0.95f, 0.38f);
        // The window appends a "<sprite=7>" tag to this number, so this label, unlike the bonus
        // lines, goes through the resource sprite sheet.
        window.xpNeeded = Halvern.UI.Chest.ResourceSpriteSheet.Use(Label(panel, "XpNeeded", string.Empty, 40, Ink, 0.05f, 0.2f, 0.95f, 0.28f));
        // The window's Awake attaches Close only to a button already assigned by then.
        window.closeButton = Button(panel, "CloseButton", "OK", Accept, 0.3f, 0.04f, 0.7f, 0.15f);
    }
}
