/*
 * Builds the hero selection window in code and hands its parts to PopupHeroSelection and
 * HeroWidget through their public fields. Build makes the panel, title, back button and list, and
 * Tile makes the one template that the popup's pool clones for its rows. Children are placed by
 * fractions of their parent, in the order left, bottom, right, top.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby;

/// <summary>Builds <see cref="PopupHeroSelection"/>: the title, the list of hero tiles and the back button.</summary>
public static class PopupHeroSelectionLayout
{
    public static readonly Engine.Mathematics.Rect PanelArea = new(0.05f, 0.12f, 0.9f, 0.76f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupHeroSelection>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("heroes_title"), 60, Ink, 0.05f, 0.91f, 0.8f, 0.99f));
        window.backButton = Button(panel, "BackButton", "X", Close, 0.86f, 0.92f, 0.97f, 0.99f);
        var list = VerticalList(panel, "HeroList", 16f, 0.04f, 0.03f, 0.96f, 0.9f);
        // Rows take their height from the layout and are not stretched, so a short list does not
        // spread over the whole panel.
        list.childControlHeight = true;
        list.childForceExpandHeight = false;
        window.heroList = list.transform;
        // The template hangs under the window and not under the list, so it takes up no row there.
        window.heroTemplate = Tile(window.transform).gameObject;
    }

    private static HeroWidget Tile(Engine.Core.Transform parent)
    {
        var tile = Template<HeroWidget>(parent, "HeroTemplate", 900f, 230f, Row);
        var t = tile.transform;
        tile.gameObject.AddComponent<Engine.UI.CanvasGroup>();
        tile.button = tile.gameObject.AddComponent<Button>();
        // The deck's hero is framed; which parts show in which state is the tile animator's.
        // A glowing ring round the row; the row itself stays visible inside it.
        var selected = Halvern.Windows.UiSkin.Apply(Panel(t, "Selected", new Color(0.98f, 0.66f, 0.18f, 1f), -0.012f, -0.05f, 1.012f, 1.05f), Halvern.Windows.UiSkin.Select);
        // The ring reaches past the row by intent: 1.2% of 900 is 10.8 on each side and 5% of 230
        // is 11.5 above and below. The mark records that exception for the layout audit.
        Halvern.Windows.Audit.AuditException.Mark(selected, Halvern.Windows.Audit.AuditRule.OutsideParent, "the selection frame rings the hero's row");
        // Decorations take no raycasts, so a tap lands on the tile that carries the Button.
        selected.raycastTarget = false;
        selected.gameObject.SetActive(false);
        var frame = Halvern.Windows.UiSkin.Apply(Panel(t, "Picture", Picture, 0.02f, 0.06f, 0.26f, 0.94f), Halvern.Windows.UiSkin.Plate);
        frame.raycastTarget = false;
        tile.heroPicture = Panel(frame.transform, "Hero", Color.white, 0.5f, 0.5f, 0.5f, 0.5f);
        tile.heroPicture.raycastTarget = false;
        // With all anchors at the frame's centre, sizeDelta is the real size: a box of 160 by 160
        // that HeroImage fits the sprite into.
        tile.heroPicture.rectTransform.sizeDelta = new Vector2(160f, 160f);
        var name = Label(t, "Name", string.Empty, 44, Ink, 0.3f, 0.55f, 0.98f, 0.95f);
        name.alignment = TextAnchor.MiddleLeft;
        tile.nameText = name;
        tile.stateText = Label(t, "State", string.Empty, 34, new Color(0.35f, 0.35f, 0.4f, 1f), 0.3f, 0.3f, 0.98f, 0.55f);
        tile.stateText.alignment = TextAnchor.MiddleLeft;
        tile.league = LocalLabel(t, "League", 34, Ink, 0.3f, 0.05f, 0.98f, 0.3f);
        tile.offerPrice = Label(t, "Price", string.Empty, 40, new Color(0.6f, 0.45f, 0.1f, 1f), 0.3f, 0.05f, 0.98f, 0.3f);
        // League and price occupy the same strip of the tile, so both start hidden and a state
        // should show at most one of them.
        tile.league.gameObject.SetActive(false);
        tile.offerPrice.gameObject.SetActive(false);
        var animator = tile.gameObject.AddComponent<Engine.Animation.Animator>();
        animator.runtimeAnimatorController = HeroAnimations.Controller();
        // Pooled tiles are switched off and on, and State reports nothing when a tile gets the
        // state it already had, so the animator has to keep its state while disabled.
        animator.keepAnimatorStateOnDisable = true;
        tile.gameObject.AddComponent<Deck.StateAnimator>();
        return tile;
    }
}
