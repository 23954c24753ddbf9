/*
 * Creates the match result window's object tree in code and hands the pieces to the public fields
 * that MatchResultWindow later drives. The root, shade and panel come first because the rest is
 * parented to them, and Plate is called once per side. The four numbers that place a part are its
 * left, bottom, right and top as fractions of its parent, so the layout scales with the panel.
 * Outcome, names and scores start empty and are filled through the window's setters and its
 * opening sequence.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Core;
using Halvern.UI.Lobby;
using Kestrune.UI;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Match;

/// <summary>Builds <see cref="MatchResultWindow"/>: the outcome, both plates with their scores, three stars, medals, gold, the chest slot and Continue.</summary>
public static class MatchResultWindowLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchResultWindow>();
        Panel(window.transform, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = Halvern.Windows.UiSkin.Apply(Panel(window.transform, "Panel", PanelFill, 0.06f, 0.18f, 0.94f, 0.82f), Halvern.Windows.UiSkin.Panel).transform;
        window.resultTitle = Halvern.Windows.PopupParts.OnRibbon(Label(panel, "Result", string.Empty, 84, Ink, 0.04f, 0.84f, 0.96f, 0.98f));
        window.playerWidget = Plate(panel, "PlayerPlate", new Color(0.2f, 0.45f, 0.85f, 1f), 0.02f, 0.48f);
        window.opponent = Plate(panel, "OpponentPlate", new Color(0.8f, 0.25f, 0.2f, 1f), 0.52f, 0.98f);
        // The count matches the window's three-element stars array. Each star is 0.16 wide with a
        // step of 0.22, so they span 0.20-0.36, 0.42-0.58 and 0.64-0.80, centred on the panel.
        // Index 0 is leftmost, which makes the window's sequence light them from left to right.
        for (int i = 0; i < 3; i++)
        {
            var x = 0.2f + i * 0.22f;
            var star = Panel(panel, "Star" + (i + 1), MatchResultWindow.StarOff, x, 0.45f, x + 0.16f, 0.59f);
            star.raycastTarget = false;
            star.preserveAspect = true;
            window.stars[i] = star;
        }
        // The skin's stars, drawn lit and dim; without them one star picture, lit or dim by its tint.
        window.starLit = Halvern.Windows.UiSkin.Get(Halvern.Windows.UiSkin.StarLit);
        window.starDim = Halvern.Windows.UiSkin.Get(Halvern.Windows.UiSkin.StarDim);
        // ShowStar reads starLit and starDim, so both must be assigned before this loop. The loop
        // above has filled each slot, hence the null-forgiving star.
        foreach (var star in window.stars)
        {
            window.ShowStar(star!, lit: false);
        }
        // The medals and their bonus read as medals by their caption, as the gold below does.
        Label(panel, "MedalsCaption", Gui("match_medals"), 36, Ink, 0.06f, 0.36f, 0.3f, 0.44f);
        window.elo = LobbyParts.Counter<Collector>(panel, "Medals", 44, Ink, 0.3f, 0.36f, 0.5f, 0.44f);
        var bonus = Halvern.Windows.UiSkin.Apply(Panel(panel, "MedalsBonus", new Color(0.3f, 0.6f, 0.3f, 1f), 0.52f, 0.36f, 0.8f, 0.44f), Halvern.Windows.UiSkin.Badge);
        // The badge's position is also where the bonus burst starts: CreditBonus reads it just
        // before hiding the badge.
        window.medalsBonus = bonus.gameObject;
        window.medalsBonusValue = Outline(Display(Label(bonus.transform, "Value", string.Empty, 36, Color.white, 0f, 0f, 1f, 1f)));
        // Parented to the window rather than the panel, as are the pooled bursts that CreditBonus
        // makes from this template.
        window.medalsEmitter = LobbyParts.CounterEmitter(window.transform, "MedalsBurst", new Color(0.95f, 0.8f, 0.3f, 1f));
        Label(panel, "GoldCaption", Gui("chest_gold"), 36, Ink, 0.06f, 0.26f, 0.3f, 0.34f);
        window.goldReward = LobbyParts.Counter<Collector>(panel, "Gold", 44, Ink, 0.3f, 0.26f, 0.5f, 0.34f);
        var slot = Halvern.Windows.UiSkin.Apply(Panel(panel, "ChestSlot", new Color(0.85f, 0.8f, 0.68f, 1f), 0.56f, 0.18f, 0.9f, 0.34f), Halvern.Windows.UiSkin.Plate);
        slot.raycastTarget = false;
        // The chest widget is parented here and scaled to this rectangle, so resizing the slot
        // resizes the chest.
        window.chestRewardSlot = slot.transform;
        var hint = Label(panel, "SlotFull", "", 30, new Color(0.75f, 0.2f, 0.2f, 1f), 0.04f, 0.14f, 0.96f, 0.19f);
        hint.text = Kestrune.Localisation.Localisation.GetLocaleText("gui", "match_slotfull", "text");
        // Hidden until the window's SlotFull is set to true, which only toggles this object; the
        // text is fixed here.
        hint.gameObject.SetActive(false);
        window.chestfullHint = hint.gameObject;
        window.continueButton = Button(panel, "Continue", Gui("continue"), Accept, 0.25f, 0.02f, 0.75f, 0.13f);
    }

    // Name and hero picture above the tower score.
    private static MatchResultPlayerWidget Plate(Transform panel, string name, Color scoreColour, float xMin, float xMax)
    {
        var root = WindowRoot.Child(panel, name);
        root.anchorMin = new System.Numerics.Vector2(xMin, 0.6f);
        root.anchorMax = new System.Numerics.Vector2(xMax, 0.83f);
        // Zero offsets make the plate fill its anchors exactly: 0.6 to 0.83 in height, between the
        // stars' top at 0.59 and the title's bottom at 0.84.
        root.offsetMin = root.offsetMax = System.Numerics.Vector2.Zero;
        var plate = root.gameObject.AddComponent<MatchResultPlayerWidget>();
        plate.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(root, "Name", string.Empty, 40, Ink, 0f, 0.66f, 1f, 1f));
        var hero = Panel(root, "Hero", Color.white, 0.05f, 0f, 0.45f, 0.66f);
        hero.raycastTarget = false;
        hero.preserveAspect = true;
        // Disabled while it has no picture, because an enabled Image without a sprite draws as a
        // plain white box.
        hero.enabled = false;
        plate.heroImage = hero;
        plate.score = LobbyParts.Counter<Collector>(root, "Score", 72, scoreColour, 0.5f, 0f, 1f, 0.66f);
        return plate;
    }
}
