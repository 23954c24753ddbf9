/*
 * Assembles the chest window's object tree in code and hands the parts to the fields that
 * PopupChestOpen and ChestCardWidget work with. Build makes the window, the chest's anchor, the
 * card grid, the hint and the button; Card makes the one inactive template that the window's pool
 * is built from. Child names and the order of creation both matter: the card's animation finds its
 * parts by path, and later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.UI.View;
using Halvern.Windows;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Chest;

/// <summary>Builds <see cref="PopupChestOpen"/>: the chest above a table of up to eight cards, a hint and a flip-all button.</summary>
public static class PopupChestOpenLayout
{
    // The shape of the drawn card back and face.
    public static readonly Vector2 CardSize = new(180f, 288f);
    /// <summary>
    /// Used only when cardback.png is not found; with a picture the panel is white, so the picture
    /// keeps its own colours.
    /// </summary>
    public static readonly Color CardBack = new(0.2f, 0.28f, 0.5f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupChestOpen>(PopupChestOpenAnimations.Window());
        var root = window.transform;
        Panel(root, "Shade", new Color(0.05f, 0.06f, 0.1f, 0.85f), 0f, 0f, 1f, 1f);

        var chest = WindowRoot.Child(root, "ChestParent");
        // Both corners are the same spot, so this is a point, not an area. OpenChestState also
        // takes it as the place the cards fly from.
        WindowRoot.Place(chest, 0.5f, 0.72f, 0.5f, 0.72f);
        window.chestParent = chest;

        var list = WindowRoot.Child(root, "Cards");
        WindowRoot.Place(list, 0.04f, 0.2f, 0.96f, 0.6f);
        // The window's Awake looks this up; ShowCards and HideCards set its alpha and do nothing
        // without it.
        list.gameObject.AddComponent<CanvasGroup>();
        // FitTable needs this grid on the same object as cardList, or it returns without arranging
        // anything.
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = CardSize;
        grid.spacing = new Vector2(26f, 30f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Only a starting value: FitTable sets 4 or 5 columns for each chest. Twelve cards, for
        // example, take 5 columns and 3 rows, 1004 by 924 units before scaling.
        grid.constraintCount = 4;
        grid.childAlignment = TextAnchor.MiddleCenter;
        window.cardList = list;
        window.cardTemplate = Card(list);

        window.hint = Label(root, "Hint", Gui("chest_flip_hint"), 44, Color.white, 0.05f, 0.6f, 0.95f, 0.65f).gameObject;
        window.flipAllButton = Button(root, "FlipAll", Gui("chest_flip_all"), Accept, 0.3f, 0.07f, 0.7f, 0.14f);
    }

    private static GameObject Card(Transform parent)
    {
        var root = WindowRoot.Child(parent, "Card");
        root.sizeDelta = CardSize;
        root.gameObject.AddComponent<Engine.Animation.Animator>().runtimeAnimatorController = PopupChestOpenAnimations.Card();
        var widget = root.gameObject.AddComponent<ChestCardWidget>();

        // The grid places the root, while this child is free to move and scale. The clips address
        // "Fly", "Fly/Back" and "Fly/Face", so these names and their nesting must stay.
        var fly = WindowRoot.Child(root, "Fly");
        WindowRoot.Place(fly, 0f, 0f, 1f, 1f);
        Halvern.Windows.Audit.AuditException.Mark(fly, Halvern.Windows.Audit.AuditRule.OutsideParent, "a dealt card flies from the chest across the table to its place");
        widget.flyTx = fly;

        // Created before Back and Face so that it lies under them, shifted by 3% of the card: 5.4
        // units right and 8.64 down.
        var shadow = Panel(fly, "Shadow", new Color(0f, 0f, 0f, 0.35f), 0.03f, -0.03f, 1.03f, 0.97f);
        Halvern.Windows.Audit.AuditException.Mark(shadow, Halvern.Windows.Audit.AuditRule.OutsideParent, "a card's shadow falls beside it");
        shadow.raycastTarget = false;
        widget.cardShadow = shadow;

        var backPicture = WindowPictures.Of(typeof(PopupChestOpen), "cardback.png");
        var back = Panel(fly, "Back", backPicture is null ? CardBack : Color.white, 0f, 0f, 1f, 1f);
        back.raycastTarget = false;
        back.sprite = backPicture;
        if (backPicture is null)
        {
            Label(back.transform, "Mark", "?", 110, new Color(1f, 1f, 1f, 0.6f), 0f, 0f, 1f, 1f);
        }

        var face = WindowRoot.Child(fly, "Face");
        WindowRoot.Place(face, 0f, 0f, 1f, 1f);
        // Drawn in greys: the card's rarity colour tints it.
        var frame = Panel(face, "Frame", Color.white, 0f, 0f, 1f, 1f);
        frame.raycastTarget = false;
        frame.sprite = WindowPictures.Of(typeof(PopupChestOpen), "cardface.png");
        widget.cardframe = frame;
        // Covers the middle of the frame and leaves a rim of about 20 units on each side: 0.11 of
        // 180 across, 0.07 of 288 up and down.
        Panel(face, "Inner", new Color(0.97f, 0.95f, 0.9f, 1f), 0.11f, 0.07f, 0.89f, 0.93f).raycastTarget = false;
        widget.cardName = Label(face, "Name", string.Empty, 26, Ink, 0.11f, 0.8f, 0.89f, 0.93f);
        widget.cardName.horizontalOverflow = HorizontalWrapMode.Wrap;
        var picture = Panel(face, "Picture", Color.white, 0.14f, 0.38f, 0.86f, 0.8f);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // Stays off while there is no sprite, as the panel would otherwise show as a plain white
        // block.
        picture.enabled = false;
        widget.cardImage = picture;
        widget.cardAmount = ResourceSpriteSheet.Use(Label(face, "Amount", string.Empty, 40, Ink, 0.06f, 0.2f, 0.94f, 0.38f));
        widget.collector = Label(face, "Collector", string.Empty, 26, new Color(0.2f, 0.45f, 0.25f, 1f), 0.06f, 0.04f, 0.94f, 0.2f);
        face.gameObject.SetActive(false);

        // The whole card takes the tap that turns it over.
        var hit = Panel(root, "Hit", new Color(0f, 0f, 0f, 0f), 0f, 0f, 1f, 1f);
        // Hit is a sibling of Fly, so the tap area keeps its full size while Fly narrows to
        // nothing in a flip. Being last, it lies over the card's pictures.
        widget.button = hit.gameObject.AddComponent<Button>();
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
