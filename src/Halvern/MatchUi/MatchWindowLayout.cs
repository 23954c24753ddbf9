/*
 * Builds the match screen's object tree in code and hands its parts to the MatchWindow component.
 * Build creates the window root, adds the children from back to front, and stores each part that
 * changes during a match in a field of the window or of a widget on it. The private helpers each
 * make one repeated piece: a banner, a beacon, a fill image, a card slot or the area overlay. The
 * four numbers passed to Panel, Label and Place are the left, bottom, right and top edges as
 * fractions of the parent, so moving a parent moves all it holds. Parts that must wait for an
 * event are left inactive or with their image disabled.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Grid;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Match;

/// <summary>
/// Builds <see cref="MatchWindow"/>: the battlefield's playable area with its placement grid under everything, a top
/// bar with the scores, the opponent and the clock, the hand of four cards with the next card and the energy bar at
/// the bottom, and the banners, alert and beacon above.
/// </summary>
public static class MatchWindowLayout
{
    public static readonly Color BarFill = new(0.1f, 0.12f, 0.18f, 1f);
    /// <summary>
    /// Shared by the energy bar's step fill, the cost badge, a preview's required energy and the
    /// EnergyConsumer label, so a change here recolours them together.
    /// </summary>
    public static readonly Color Energy = new(0.85f, 0.3f, 0.85f, 1f);
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// The scene argument is discarded, because everything hangs from the root that
    /// WindowRoot.Create returns. Order matters in places: siblings made later lie over earlier
    /// ones, and the order timer must exist before the delayed beacons that refer to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MatchWindow>();
        var root = window.transform;

        var area = WindowRoot.Child<Image>(root, "PlayableArea");
        // Zero alpha makes the area invisible while its rectangle still spans the window. Unlike
        // the decorative images below, its raycastTarget is not switched off.
        area.color = new Color(1f, 1f, 1f, 0f);
        WindowRoot.Place(area.rectTransform, 0f, 0f, 1f, 1f);
        window.playableArea = area.gameObject.AddComponent<PlayableArea>();
        var gridObject = WindowRoot.Child(area.transform, "GameGrid");
        // Equal anchors and a zero size reduce the grid's own rectangle to a point at the centre
        // of the area, so it does not stretch with its parent.
        gridObject.anchorMin = gridObject.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        gridObject.sizeDelta = System.Numerics.Vector2.Zero;
        var grid = gridObject.gameObject.AddComponent<GameGrid>();
        grid.defaultCellState = 0;
        grid.areaTemplate = OverlayTemplate(root);

        var danger = Panel(root, "Danger", new Color(0.9f, 0.1f, 0.1f, 0.18f), 0f, 0f, 1f, 1f);
        // The tint covers the whole window, so it must not take pointer input meant for what lies
        // beneath. Only the image is disabled; the object stays active, and enabling dangerMode is
        // enough to show it.
        danger.raycastTarget = false;
        danger.enabled = false;
        window.dangerMode = danger;

        var top = UiSkin.ApplyOwnColours(Panel(root, "Top", BarFill, 0f, 0.93f, 1f, 1f), UiSkin.TopBar);
        top.raycastTarget = false;
        window.scoreGroup = top.gameObject;
        window.playerScore = Outline(Display(Label(top.transform, "PlayerScore", "0", 56, new Color(0.45f, 0.7f, 1f, 1f), 0.02f, 0f, 0.14f, 1f)));
        var plate = WindowRoot.Child(top.transform, "OpponentPlate");
        // The plate fills the whole top bar, so the name's fractions are also fractions of the
        // bar: 0.16 to 0.6 fits between the player's score, ending at 0.14, and the opponent's,
        // starting at 0.62.
        plate.anchorMin = System.Numerics.Vector2.Zero;
        plate.anchorMax = System.Numerics.Vector2.One;
        plate.offsetMin = plate.offsetMax = System.Numerics.Vector2.Zero;
        window.opponentA = plate.gameObject.AddComponent<PlayerInfoWidget>();
        window.opponentA.playerName = Halvern.Windows.Audit.AuditException.PlayerName(Label(plate, "Opponent", string.Empty, 36, Color.white, 0.16f, 0f, 0.6f, 1f));
        window.opponantScore = Outline(Display(Label(top.transform, "OpponentScore", "0", 56, new Color(1f, 0.45f, 0.4f, 1f), 0.62f, 0f, 0.74f, 1f)));
        var timer = UiSkin.Apply(Panel(top.transform, "Timer", new Color(0f, 0f, 0f, 0.35f), 0.76f, 0.08f, 0.98f, 0.92f), UiSkin.Plate);
        timer.raycastTarget = false;
        window.timerGroup = timer.gameObject;
        window.timeField = Outline(Display(Label(timer.transform, "Time", string.Empty, 52, Color.white, 0f, 0.3f, 1f, 1f)));
        window.battleMode = Label(timer.transform, "Mode", string.Empty, 24, new Color(0.9f, 0.9f, 0.6f, 1f), 0f, 0f, 1f, 0.32f);

        var star = WindowRoot.Child<Image>(root, "StarTemplate");
        star.rectTransform.anchorMin = star.rectTransform.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        star.rectTransform.sizeDelta = new System.Numerics.Vector2(64f, 64f);
        star.color = new Color(1f, 0.85f, 0.25f, 1f);
        // The 45 degree turn is only for the plain square; a skin picture would appear tilted by
        // it.
        if (UiSkin.Get(UiSkin.StarLit) is null)
        {
            // Without the skin a plain square turned on its corner stands in for the star.
            star.rectTransform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 4f);
        }
        UiSkin.ApplyOwnColours(star, UiSkin.StarLit);
        star.raycastTarget = false;
        window.starTemplate = star.gameObject.AddComponent<StarWidget>();
        star.gameObject.SetActive(false);

        window.blitzMode = Banner(root, "Boost", "x2", new Color(0.95f, 0.6f, 0.1f, 0.9f));
        window.extraTime = Banner(root, "Overtime", Gui("match_overtime"), new Color(0.85f, 0.15f, 0.15f, 0.9f));
        var counter = Outline(Display(Label(root, "Counter", "10", 160, new Color(1f, 1f, 1f, 0.8f), 0.3f, 0.45f, 0.7f, 0.6f)), 4f);
        counter.gameObject.SetActive(false);
        // Added while hidden: it counts from 10 and ticks its sound each time the window shows it.
        var count = counter.gameObject.AddComponent<Counter>();
        // Set while the object is still inactive, so the bank and sound name are in place before
        // the counter is first enabled.
        count.bank = Halvern.Content.SoundBank.Match;
        count.soundName = MatchSounds.Countdown;
        window.counter = counter.gameObject;
        root.gameObject.AddComponent<MatchSounds>();

        var hand = UiSkin.ApplyOwnColours(Panel(root, "Hand", BarFill, 0f, 0f, 1f, 0.14f), UiSkin.BottomBar);
        window.cardCanvas = hand.gameObject;
        var stack = WindowRoot.Child(hand.transform, "Stack");
        // A bare rectangle with the same edges as the Next panel below, so window.stack marks the
        // spot where the next card is drawn. Change both together.
        WindowRoot.Place(stack, 0.02f, 0.3f, 0.14f, 0.95f);
        window.stack = stack;
        var next = UiSkin.Apply(Panel(hand.transform, "Next", new Color(0.25f, 0.27f, 0.33f, 1f), 0.02f, 0.3f, 0.14f, 0.95f), UiSkin.Plate);
        next.raycastTarget = false;
        window.nextCardGroup = next.gameObject;
        window.nextCardImage = Panel(next.transform, "NextPicture", Color.white, 0.08f, 0.22f, 0.92f, 0.98f);
        window.nextCardImage.raycastTarget = false;
        window.nextCardImage.preserveAspect = true;
        // With no picture yet, an enabled image would draw a blank white box in the panel.
        window.nextCardImage.enabled = false;
        window.nextCard = Label(next.transform, "NextName", string.Empty, 20, Color.white, 0f, 0f, 1f, 0.22f);
        window.deck = new InGameCard[4];
        for (int i = 0; i < 4; i++)
        {
            window.deck[i] = Card(hand.transform, window, i);
        }

        // The left edge matches the first card's 0.16, and the top edge of 0.24 stays below the
        // cards, which start at 0.28.
        var bar = UiSkin.ApplyOwnColours(Panel(hand.transform, "EnergyBar", new Color(0.15f, 0.1f, 0.2f, 1f), 0.16f, 0.04f, 0.98f, 0.24f), UiSkin.Track);
        bar.raycastTarget = false;
        var energy = bar.gameObject.AddComponent<EnergyBar>();
        // Base, step and cost cover the same rectangle, so their creation order decides what is
        // seen: the step fill lies over the base fill, and the translucent cost mark over both.
        energy.baseFiller = Filled(bar.transform, "Base", new Color(0.55f, 0.2f, 0.55f, 1f));
        energy.stepFiller = Filled(bar.transform, "Step", Energy);
        var cost = Panel(bar.transform, "Cost", new Color(1f, 1f, 1f, 0.3f), 0f, 0f, 1f, 1f);
        cost.raycastTarget = false;
        cost.enabled = false;
        energy.costIndicator = cost;
        energy.energyValue = Outline(Display(Label(bar.transform, "Value", "0", 40, Color.white, 0f, 0f, 0.1f, 1f)));
        window.energyBar = energy;

        var tip = Label(root, "EnergyTip", string.Empty, 30, Color.white, 0.2f, 0.15f, 0.8f, 0.2f);
        tip.gameObject.SetActive(false);
        window.energyTip = tip.gameObject;

        window.attackBeacon = Beacon<AttackOrderBeacon>(root, "AttackBeacon", new Color(1f, 0.25f, 0.2f, 0.6f));
        // The window's fleeBeacon is the object named MoveBeacon. It has the same component type
        // as the attack beacon, so only the name and the ring colour tell the two apart.
        window.fleeBeacon = Beacon<AttackOrderBeacon>(root, "MoveBeacon", new Color(0.3f, 0.75f, 1f, 0.6f));
        var orderTimer = WindowRoot.Child<Image>(root, "OrderTimer");
        orderTimer.rectTransform.sizeDelta = new System.Numerics.Vector2(60f, 60f);
        orderTimer.color = new Color(0f, 0f, 0f, 0.5f);
        orderTimer.raycastTarget = false;
        // Inset by a tenth on each side, the fill is 48 units wide inside the 60 unit timer, which
        // leaves a dark rim of 6.
        var fill = Panel(orderTimer.transform, "Fill", new Color(1f, 0.9f, 0.4f, 0.9f), 0.1f, 0.1f, 0.9f, 0.9f);
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        // One OrderInfo serves both delayed beacons, so a cooldown set through either shows on the
        // same dial. SetCooldown writes the fill amount of this image, which has an effect because
        // its type is Filled.
        var orderInfo = orderTimer.gameObject.AddComponent<OrderInfo>();
        orderInfo.spawnCooldown = fill;
        orderTimer.gameObject.SetActive(false);
        window.delayAttackBeacon = Beacon<HeroDelayOrderBeacon>(root, "DelayAttackBeacon", new Color(1f, 0.25f, 0.2f, 0.6f));
        window.delayAttackBeacon.cooldownUI = orderInfo;
        window.delayMoveBeacon = Beacon<HeroDelayOrderBeacon>(root, "DelayMoveBeacon", new Color(0.3f, 0.75f, 1f, 0.6f));
        window.delayMoveBeacon.cooldownUI = orderInfo;

        window.alert = Label(root, "Alert", string.Empty, 40, new Color(1f, 0.85f, 0.3f, 1f), 0.3f, 0.5f, 0.7f, 0.55f);
        // With stretched anchors the size is an addition to the anchored rectangle, so zero keeps
        // the label exactly within its fractions.
        window.alert.rectTransform.sizeDelta = new System.Numerics.Vector2(0f, 0f);
        window.energyConsumer = Label(root, "EnergyConsumer", string.Empty, 48, Energy, 0.4f, 0.5f, 0.6f, 0.55f);
    }

    // A fixed-size line centred over the top (edge 1) or the bottom (edge 0) of its parent, raised by y.
    private static void Pin(RectTransform rect, float edge, float y, float height)
    {
        // Both anchors at one point make sizeDelta the real size, and the bottom pivot makes y the
        // height of the lower edge. With edge 1, the unit name at y 4 and height 34 spans 4 to 38
        // above the square, and the level at y 38 starts right on top of it.
        rect.anchorMin = rect.anchorMax = new System.Numerics.Vector2(0.5f, edge);
        rect.pivot = new System.Numerics.Vector2(0.5f, 0f);
        rect.sizeDelta = new System.Numerics.Vector2(320f, height);
        rect.anchoredPosition = new System.Numerics.Vector2(0f, y);
    }

    // An inactive beacon template: a ground marker and a ring, pulsing while shown and shrinking away on "pool".
    private static T Beacon<T>(Transform root, string name, Color ringColor)
        where T : OrderBeacon, new()
    {
        var beacon = WindowRoot.Child<Image>(root, name);
        beacon.rectTransform.sizeDelta = new System.Numerics.Vector2(70f, 70f);
        beacon.color = new Color(1f, 1f, 1f, 0f);
        beacon.raycastTarget = false;
        // The clips animate CanvasGroup alpha on the animator's own object, so the group has to
        // sit here; through it the marker and ring fade together.
        beacon.gameObject.AddComponent<CanvasGroup>();
        beacon.gameObject.AddComponent<Engine.Animation.Animator>().runtimeAnimatorController = OrderBeaconAnimations.Controller();
        var marker = Panel(beacon.transform, "Marker", new Color(0.3f, 0.9f, 0.4f, 0.85f), 0.3f, 0.3f, 0.7f, 0.7f);
        marker.raycastTarget = false;
        var ring = Panel(beacon.transform, "Ring", ringColor, 0f, 0f, 1f, 1f);
        ring.raycastTarget = false;
        // Kept on the animator's object, because OrderBeacon looks for its Animator there and the
        // pool clip's closing event calls OnPoolAnimationEnd on it.
        var component = beacon.gameObject.AddComponent<T>();
        if (component is AttackOrderBeacon attack)
        {
            attack.staticObject = marker.gameObject;
            attack.targetRing = ring.gameObject;
        }
        beacon.gameObject.SetActive(false);
        return component;
    }

    private static GameObject Banner(Transform root, string name, string text, Color color) =>
        Banner(root, name, color, banner => Label(banner, "Caption", text, 44, Color.white, 0f, 0f, 1f, 1f));

    /// <summary>
    /// Passes the TableText on to Label as it is instead of turning it into a string first; the
    /// rest matches the string version.
    /// </summary>
    private static GameObject Banner(Transform root, string name, TableText text, Color color) =>
        Banner(root, name, color, banner => Label(banner, "Caption", text, 44, Color.white, 0f, 0f, 1f, 1f));

    /// <summary>
    /// Both public forms of the caption end here. The banners share one strip just under the top
    /// bar, and each is returned inactive, so the window shows one by activating its object.
    /// </summary>
    private static GameObject Banner(Transform root, string name, Color color, Action<Transform> caption)
    {
        var banner = UiSkin.Apply(Panel(root, name, color, 0f, 0.84f, 1f, 0.9f), UiSkin.Plate);
        banner.raycastTarget = false;
        caption(banner.transform);
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    private static Image Filled(Transform parent, string name, Color color)
    {
        var image = UiSkin.ApplyFill(Panel(parent, name, color, 0f, 0f, 1f, 1f));
        image.raycastTarget = false;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        // Empty at first; the bar shows nothing until a fill amount is written.
        image.fillAmount = 0f;
        return image;
    }

    private static InGameCard Card(Transform hand, MatchWindow window, int slot)
    {
        // Slots are 0.205 apart and 0.19 wide, leaving a gap of 0.015. Slot 0 spans 0.16 to 0.35
        // and slot 3 spans 0.775 to 0.965; a fifth would end at 1.17, outside the hand, so more
        // cards need new numbers.
        var x = 0.16f + slot * 0.205f;
        var holder = WindowRoot.Child(hand, "Slot" + slot);
        WindowRoot.Place(holder, x, 0.28f, x + 0.19f, 0.97f);
        var image = UiSkin.Apply(Panel(holder, "Card" + slot, new Color(0.55f, 0.6f, 0.68f, 1f), 0f, 0f, 1f, 1f), UiSkin.Plate);
        var card = image.gameObject.AddComponent<InGameCard>();
        // Dragging belongs to the card image, not its holder. The images laid over the card turn
        // raycastTarget off so that they do not catch the pointer before it.
        var drag = image.gameObject.AddComponent<InGameCardDraggable>();
        drag.dragSpace = window.transform;
        card.frame = image;
        // The card renderer's picture, kept in its own proportions; the name runs under it.
        card.basecard = Panel(image.transform, "Picture", new Color(0.95f, 0.95f, 0.95f, 1f), 0.18f, 0.2f, 0.82f, 0.98f);
        card.basecard.raycastTarget = false;
        card.basecard.preserveAspect = true;
        card.cardName = Label(image.transform, "Name", string.Empty, 22, Ink, 0f, 0f, 1f, 0.2f);
        var cost = Panel(image.transform, "CostBadge", Energy, 0f, 0.8f, 0.3f, 1f);
        cost.raycastTarget = false;
        // The violet drop, the number in its belly.
        UiSkin.ApplyOwnColours(cost, UiSkin.Energy).preserveAspect = true;
        card.energyCost = Outline(Display(Label(cost.transform, "Cost", string.Empty, 36, Color.white, 0f, 0f, 1f, 0.85f)));
        var cooldown = Panel(image.transform, "Cooldown", new Color(0f, 0f, 0f, 0.5f), 0f, 0f, 1f, 1f);
        cooldown.raycastTarget = false;
        cooldown.type = Image.Type.Filled;
        cooldown.fillMethod = Image.FillMethod.Vertical;
        cooldown.enabled = false;
        card.cooldown = cooldown;
        var selected = Panel(image.transform, "Selected", new Color(1f, 1f, 1f, 0.25f), 0f, 0f, 1f, 1f);
        selected.raycastTarget = false;
        selected.enabled = false;
        card.selectedMark = selected;
        // Covers the same bottom fifth as the name, translucent so the text stays readable.
        var full = Panel(image.transform, "Full", new Color(1f, 0.9f, 0.4f, 0.3f), 0f, 0f, 1f, 0.2f);
        full.raycastTarget = false;
        full.enabled = false;
        card.fullMark = full;

        // The preview hangs from the window and not from the hand, so its position is measured
        // from the window's centre. Each card gets its own, linked through card.unitPlacer.
        var preview = WindowRoot.Child<Image>(window.transform, "Placer" + slot);
        preview.color = new Color(0.3f, 0.8f, 1f, 0.35f);
        preview.raycastTarget = false;
        preview.rectTransform.anchorMin = preview.rectTransform.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        preview.gameObject.AddComponent<Engine.Animation.Animator>().runtimeAnimatorController = UnitPlacerAnimations.Controller();
        var placer = preview.gameObject.AddComponent<UnitPlacer>();
        placer.collSurface = preview;
        // The labels keep their own size whatever number of cells the square covers: a line of text needs its height.
        placer.unitName = Label(preview.transform, "UnitName", string.Empty, 26, Color.white, 0f, 0f, 1f, 1f);
        Pin(placer.unitName.rectTransform, 1f, 4f, 34f);
        placer.levelName = Label(preview.transform, "Level", string.Empty, 22, Color.white, 0f, 0f, 1f, 1f);
        Pin(placer.levelName.rectTransform, 1f, 38f, 30f);
        var group = WindowRoot.Child(preview.transform, "Energy");
        // A negative y puts the group below the square: it spans 44 to 4 units under the bottom
        // edge.
        Pin(group, 0f, -44f, 40f);
        placer.energyGrp = group.gameObject;
        placer.energyRequiered = Label(group, "Required", string.Empty, 30, Energy, 0f, 0f, 1f, 1f);
        preview.gameObject.AddComponent<SimpleGridAreaPlacer>();
        card.unitPlacer = placer;
        return card;
    }

    private static AreaToMesh OverlayTemplate(Transform root)
    {
        var go = new GameObject("ForbiddenAreas");
        go.transform.SetParent(root, false);
        var overlay = go.AddComponent<AreaToMesh>();
        overlay.areaColor = Overlay;
        overlay.lineColor = new Color(1f, 0.35f, 0.3f, 1f);
        overlay.lineWidth = 0.15f;
        overlay.lineMaterial = new Engine.Rendering.Material("Sprites/Default");
        // The renderer is given a material only if the object has one at this point; otherwise
        // this step is skipped.
        if (go.GetComponent<Engine.Rendering.MeshRenderer>() is { } renderer)
        {
            renderer.sharedMaterial = new Engine.Rendering.Material("Sprites/Default");
        }
        // Left inactive because it is only the grid's areaTemplate and must not show by itself.
        go.SetActive(false);
        return overlay;
    }
}
