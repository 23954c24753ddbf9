/*
 * Lays out the reward sequence window and the templates its tiles are copied from. Build creates
 * the window with its controller, adds the backdrop, a full-screen tap area, the overview grid and
 * the hint, and stores the parts the window needs in its fields. Tile makes each template, with
 * the same look for cards and other items and only the widget type and frame colour differing.
 * PopupRewardSequence.Awake makes its pools from those template fields, so they have to be filled
 * before it runs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Kestrune.StateMachine.Behaviour;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Chest;

/// <summary>
/// Builds <see cref="PopupRewardSequence"/>: a dark screen on which each tile pops in at the centre, a tap anywhere
/// moving on, and a grid of three columns for the overview. One card tile per rarity 0 to 3 and one item tile.
/// </summary>
public static class PopupRewardSequenceLayout
{
    /// <summary>
    /// Serves as template size and grid cell, so a tile keeps its size when it moves to the
    /// overview. Three columns take 3 × 280 + 2 × 30 = 900 units.
    /// </summary>
    public static readonly Vector2 TileSize = new(280f, 360f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupRewardSequence>(PopupRewardSequenceAnimations.Window());
        var root = window.transform;
        Panel(root, "Shade", new Color(0.04f, 0.05f, 0.1f, 0.92f), 0f, 0f, 1f, 1f).raycastTarget = false;
        Label(root, "Heading", Gui("rewards_title"), 72, new Color(1f, 0.85f, 0.3f, 1f), 0.05f, 0.82f, 0.95f, 0.9f);

        // Taps during the item stage reach the window's back step.
        var tap = Panel(root, "Tap", new Color(0f, 0f, 0f, 0f), 0f, 0f, 1f, 1f);
        // The panel is invisible but still takes taps, unlike the shade. In the overview a tap can
        // arrive both here and through OverviewState.reason, whose completed flag keeps OnComplete
        // to a single call.
        tap.gameObject.AddComponent<Button>().onClick.AddListener(window.Back);

        var overview = WindowRoot.Child(root, "Overview");
        WindowRoot.Place(overview, 0.04f, 0.22f, 0.96f, 0.78f);
        var grid = overview.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = TileSize;
        grid.spacing = new Vector2(30f, 30f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.childAlignment = TextAnchor.MiddleCenter;
        window.overview = overview;

        window.hint = Label(root, "Hint", Gui("tap_to_continue"), 44, Color.white, 0.05f, 0.1f, 0.95f, 0.16f).gameObject;
        // SequenceState shows the hint only when a tile has finished its reveal.
        window.hint.SetActive(false);
        window.itemTileTemplate = Tile<RewardItemWidget>(root, "ItemTile", ChestCardWidget.FrameColor(-1));
        // GetCardWidgetForRarity uses the rarity as index into this array; a card with a rarity
        // outside 0 to 3 gets no tile and is passed over.
        window.cardTileTemplates = [.. Enumerable.Range(0, 4).Select(r => Tile<CardRewardItemWidget>(root, "CardTile" + r.ToString(CultureInfo.InvariantCulture), ChestCardWidget.FrameColor(r)))];
    }

    private static GameObject Tile<T>(Transform parent, string name, Color frame)
        where T : RewardItemWidget, new()
    {
        var rect = WindowRoot.Child(parent, name);
        rect.sizeDelta = TileSize;
        // The alpha tracks of the tile clips act on this component.
        rect.gameObject.AddComponent<CanvasGroup>();
        var widget = rect.gameObject.AddComponent<T>();
        widget.nativeSize = false;
        // The tile is a later sibling than the tap area and lies over it, so its panels must let
        // taps through.
        Panel(rect, "Frame", frame, 0f, 0f, 1f, 1f).raycastTarget = false;
        Panel(rect, "Inner", new Color(0.97f, 0.95f, 0.9f, 1f), 0.05f, 0.04f, 0.95f, 0.96f).raycastTarget = false;
        var picture = Panel(rect, "Picture", Color.white, 0.12f, 0.34f, 0.88f, 0.8f);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        // Hidden until there is a picture to show, as it would otherwise be a white block.
        picture.enabled = false;
        widget.picture = picture;
        widget.itemName = Label(rect, "Name", string.Empty, 30, Ink, 0.06f, 0.81f, 0.94f, 0.95f);
        widget.itemName.horizontalOverflow = HorizontalWrapMode.Wrap;
        widget.amountText = ResourceSpriteSheet.Use(Label(rect, "Amount", string.Empty, 52, Ink, 0.06f, 0.08f, 0.94f, 0.32f));
        rect.gameObject.AddComponent<Engine.Animation.Animation>();
        rect.gameObject.AddComponent<AnimationBehaviour>().configuration = PopupRewardSequenceAnimations.Tile();
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }
}
