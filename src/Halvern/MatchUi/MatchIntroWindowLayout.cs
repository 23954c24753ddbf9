/*
 * Creates the versus window with its animator controller and fills the widgets that
 * MatchIntroWindow's setters write to. The controller's clips find their targets by object name,
 * so "Opponent", "Human" and "Versus" here must match the paths in MatchIntroAnimations. Children
 * are made from back to front, the backdrop first. Plate builds both player plates alike, and
 * Localised adds what a label needs to take a translated text.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Match;

/// <summary>Builds <see cref="MatchIntroWindow"/>: the opponent's plate above, the player's below, "VS" between, the arena and league on top.</summary>
public static class MatchIntroWindowLayout
{
    public static readonly Color HumanFill = new(0.16f, 0.36f, 0.72f, 1f);
    public static readonly Color OpponentFill = new(0.72f, 0.2f, 0.18f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchIntroWindow>(MatchIntroAnimations.Controller());
        var root = window.transform;
        // Opaque: the match is already drawn under the versus screen, and must not show through its plates.
        Panel(root, "Backdrop", new Color(0.05f, 0.06f, 0.1f, 1f), 0f, 0f, 1f, 1f).raycastTarget = false;
        window.levelName = Localised(Label(root, "Arena", string.Empty, 56, Color.white, 0.05f, 0.85f, 0.95f, 0.9f));
        // arenaName shows the league, set through LeagueNameId, while levelName above it shows the
        // map.
        window.arenaName = Localised(Label(root, "League", string.Empty, 40, new Color(0.95f, 0.85f, 0.5f, 1f), 0.05f, 0.8f, 0.95f, 0.85f));
        // Plates are 0.2 high: this one spans 0.58 to 0.78 and the player's 0.22 to 0.42, which
        // leaves 0.42 to 0.58 for "VS".
        window.opposantPlayer = Plate(root, "Opponent", OpponentFill, 0.58f);
        window.humanPlayer = Plate(root, "Human", HumanFill, 0.22f);
        // At speed 1 the opening clip keeps its scale at 0 until 0.5 s, when the plates have
        // arrived, then grows it to 1.2 at 0.8 s and settles at 1.
        Outline(Display(Label(root, "Versus", "VS", 150, new Color(1f, 0.9f, 0.4f, 1f), 0.3f, 0.44f, 0.7f, 0.56f)), 4f);
    }

    private static PlayerInfoWidget Plate(Transform root, string name, Color fill, float yMin)
    {
        var plate = Halvern.Windows.UiSkin.Apply(Panel(root, name, fill, 0.04f, yMin, 0.96f, yMin + 0.2f), Halvern.Windows.UiSkin.Plate);
        plate.raycastTarget = false;
        var widget = plate.gameObject.AddComponent<PlayerInfoWidget>();
        var frame = Halvern.Windows.UiSkin.Apply(Panel(plate.transform, "HeroFrame", new Color(0f, 0f, 0f, 0.3f), 0.03f, 0.1f, 0.3f, 0.9f), Halvern.Windows.UiSkin.Plate);
        frame.raycastTarget = false;
        var hero = WindowRoot.Child<Image>(frame.transform, "Hero");
        hero.rectTransform.anchorMin = hero.rectTransform.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        hero.rectTransform.sizeDelta = new System.Numerics.Vector2(200f, 200f);
        hero.raycastTarget = false;
        // Off at first, so that a plate without a picture draws no blank square.
        hero.enabled = false;
        widget.heroImage = hero;
        widget.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(plate.transform, "Name", string.Empty, 64, Color.white, 0.34f, 0.5f, 0.97f, 0.92f));
        widget.playerName.alignment = TextAnchor.MiddleLeft;
        widget.teamName = Label(plate.transform, "Team", string.Empty, 36, new Color(0.9f, 0.9f, 0.9f, 1f), 0.34f, 0.1f, 0.7f, 0.48f);
        widget.teamName.alignment = TextAnchor.MiddleLeft;
        // Shares the lower row with the team name: that ends at 0.7, where this begins.
        widget.medals = Label(plate.transform, "Medals", string.Empty, 44, new Color(1f, 0.85f, 0.35f, 1f), 0.7f, 0.1f, 0.97f, 0.48f);
        widget.medals.alignment = TextAnchor.MiddleRight;
        return widget;
    }

    // The localised text reaches the label through its text field.
    private static LocalizeText Localised(Text label)
    {
        // Added first, so it is on the label before LocalizeText arrives.
        label.gameObject.AddComponent<Kestrune.UI.TextField>();
        return label.gameObject.AddComponent<LocalizeText>();
    }
}
