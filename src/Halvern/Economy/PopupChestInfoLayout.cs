/*
 * Builds the chest information window in code and fills the fields that PopupChestInfo and its
 * base class write to. The chest, texts and guaranteed groups sit on the panel; below them a
 * separate part carries the animator and the situation's controls. Build makes the parts and wires
 * the close button, while the other buttons get their handlers from the window itself. The
 * animator controller is read from the JSON text once and shared by later builds.
 */
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Chest;

/// <summary>
/// Builds <see cref="PopupChestInfo"/>: the chest above its name and arena, the gold and card ranges, the guaranteed
/// cards, and the chest part whose animator states (one per situation) hold the controls.
/// </summary>
public static class PopupChestInfoLayout
{
    /// <summary>
    /// The state names are a contract with PopupChestInfo: "Locked" in "Base Layer" is what
    /// LockedState asks for as "Base Layer.Locked". Renaming one here without the other breaks the
    /// link. The states share one clip, so what tells the situations apart on screen is
    /// ShowControls.
    /// </summary>
    private const string ChestPartJson = """
        { "name": "PopupChestInfo.ChestPart",
          "layers": [ { "name": "Base Layer", "defaultState": "Default",
            "states": [
              { "name": "Default", "clip": "ChestPart.Hold", "loop": true },
              { "name": "Locked", "clip": "ChestPart.Hold", "loop": true },
              { "name": "ImmediateUnlock", "clip": "ChestPart.Hold", "loop": true },
              { "name": "Unlocking", "clip": "ChestPart.Hold", "loop": true },
              { "name": "Unlocked", "clip": "ChestPart.Hold", "loop": true },
              { "name": "Shop", "clip": "ChestPart.Hold", "loop": true },
              { "name": "Season", "clip": "ChestPart.Hold", "loop": true } ] } ] }
        """;

    /// <summary>
    /// Holds the horizontal scale at 1 from start to end, so the states have a clip to play without
    /// moving anything.
    /// </summary>
    private const string Hold = """
        { "name": "ChestPart.Hold", "length": 1, "loop": true,
          "tracks": [ { "path": "", "property": "localScale.x", "keys": [[0, 1], [1, 1]] } ] }
        """;

    private static AnimatorController? controller;

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupChestInfo>();
        var root = window.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = Halvern.Windows.UiSkin.Apply(Panel(root, "Panel", PanelFill, 0.06f, 0.18f, 0.94f, 0.86f), Halvern.Windows.UiSkin.Panel).transform;
        window.chestName = Halvern.Windows.PopupParts.OnRibbon(Label(panel, "Name", string.Empty, 60, Ink, 0.05f, 0.9f, 0.95f, 0.98f));
        window.arena = Label(panel, "Arena", string.Empty, 36, Ink, 0.05f, 0.84f, 0.95f, 0.9f);
        // Left equals right and bottom equals top, which makes this a point rather than an area;
        // the chest picture is hung on it at local position zero.
        var chest = WindowRoot.Child(panel, "ChestPosition");
        WindowRoot.Place(chest, 0.5f, 0.68f, 0.5f, 0.68f);
        window.chestPosition = chest;
        window.btnInfo = Button(panel, "Info", "i", new Color(0.3f, 0.45f, 0.7f, 1f), 0.84f, 0.72f, 0.94f, 0.79f);

        Label(panel, "GoldCaption", Gui("chest_gold"), 36, Ink, 0.06f, 0.46f, 0.46f, 0.52f);
        window.goldQuantity = ResourceSpriteSheet.Use(Label(panel, "Gold", string.Empty, 44, Ink, 0.06f, 0.4f, 0.46f, 0.46f));
        Label(panel, "CardsCaption", Gui("chest_cards"), 36, Ink, 0.54f, 0.46f, 0.94f, 0.52f);
        window.totalCard = ResourceSpriteSheet.Use(Label(panel, "Cards", string.Empty, 44, Ink, 0.54f, 0.4f, 0.94f, 0.46f));
        // The caption is kept as a GameObject because SetGuaranteed switches it on and off as a
        // whole, depending on the four groups below it.
        window.leastContent = Label(panel, "AtLeast", Gui("chest_at_least"), 32, Ink, 0.06f, 0.34f, 0.94f, 0.39f).gameObject;
        (window.rareGroup, window.rareCard) = Group(panel, "Rare", ChestCardWidget.FrameColor(1), 0.06f);
        (window.epicGroup, window.epicCard) = Group(panel, "Epic", ChestCardWidget.FrameColor(2), 0.29f);
        (window.uniqueGroup, window.uniqueCard) = Group(panel, "Unique", ChestCardWidget.FrameColor(3), 0.52f);
        (window.legendaryGroup, window.legendaryCard) = Group(panel, "Legendary", ChestCardWidget.FrameColor(4), 0.75f);

        // Takes the lowest 0.26 of the panel, just under the groups, which start at 0.27.
        // Positions of the controls below are fractions of this part, not of the panel.
        var part = WindowRoot.Child(panel, "ChestPart");
        WindowRoot.Place(part, 0f, 0f, 1f, 0.26f);
        part.gameObject.AddComponent<Animator>().runtimeAnimatorController = Controller();
        // PopupChestInfo.Start hands this animator to its state machine, so the field has to be
        // filled before the window starts.
        window.chestAnimator = part.GetComponent<Animator>();
        window.cooldown = Label(part, "Cooldown", string.Empty, 36, Ink, 0.05f, 0.78f, 0.95f, 0.98f);
        window.timeleft = Label(part, "TimeLeft", string.Empty, 44, Ink, 0.05f, 0.58f, 0.95f, 0.78f);
        // The five action buttons share one rectangle, which works because each situation shows at
        // most one of them.
        window.unlockBtn = Button(part, "Unlock", Gui("chest_unlock"), Accept, 0.25f, 0.08f, 0.75f, 0.5f);
        window.openBtn = Button(part, "Open", Gui("chest_open"), Accept, 0.25f, 0.08f, 0.75f, 0.5f);
        window.openNowBtn = Button(part, "OpenNow", Gui("chest_open_now"), new Color(0.35f, 0.55f, 0.85f, 1f), 0.25f, 0.08f, 0.75f, 0.5f);
        // As a child of its button the price appears and disappears with it. This label takes the
        // falling price, while the one on OpenImmediate takes the full price, though both buttons
        // have the same caption.
        window.price = ResourceSpriteSheet.Use(Label(window.openNowBtn.transform, "Price", string.Empty, 36, Color.white, 0f, 0f, 1f, 0.4f));
        window.openImmediateBtn = Button(part, "OpenImmediate", Gui("chest_open_now"), new Color(0.35f, 0.55f, 0.85f, 1f), 0.25f, 0.08f, 0.75f, 0.5f);
        window.fullPrice = ResourceSpriteSheet.Use(Label(window.openImmediateBtn.transform, "Price", string.Empty, 36, Color.white, 0f, 0f, 1f, 0.4f));
        window.buyBtn = Button(part, "Buy", Gui("chest_buy"), Accept, 0.25f, 0.08f, 0.75f, 0.5f);
        window.shopPrice = ResourceSpriteSheet.Use(Label(window.buyBtn.transform, "Price", string.Empty, 36, Color.white, 0f, 0f, 1f, 0.4f));
        // No situation is chosen yet, so the buttons stay hidden until a state's begin calls
        // ShowControls; otherwise they would lie on top of one another.
        foreach (var b in new[] { window.unlockBtn, window.openBtn, window.openNowBtn, window.openImmediateBtn, window.buyBtn })
        {
            b.gameObject.SetActive(false);
        }
        // Hangs on the root, since it sits above the panel, whose top edge is at 0.86. Its
        // listener is added here because the window has no field for this button.
        Button(root, "Close", "X", Close, 0.84f, 0.87f, 0.94f, 0.92f).onClick.AddListener(window.Close);
    }

    /// <summary>
    /// Makes one rarity badge and returns its object with its count text. Each is 0.19 wide and the
    /// callers step by 0.23, leaving gaps of 0.04: the first spans 0.06 to 0.25, the next starts at
    /// 0.29 and the last ends at 0.94.
    /// </summary>
    private static (Engine.Core.GameObject, Engine.UI.Text) Group(Engine.Core.Transform parent, string name, Color color, float x)
    {
        var group = Halvern.Windows.UiSkin.Apply(Panel(parent, name, color, x, 0.27f, x + 0.19f, 0.33f), Halvern.Windows.UiSkin.Badge);
        var text = Outline(Display(ResourceSpriteSheet.Use(Label(group.transform, "Count", string.Empty, 44, Color.white, 0f, 0f, 1f, 1f))));
        // Starts hidden; SetGuaranteed shows it once a count above zero is set.
        group.gameObject.SetActive(false);
        return (group.gameObject, text);
    }

    private static AnimatorController Controller()
    {
        if (controller is not null)
        {
            return controller;
        }
        var hold = AnimationData.ReadClip(Hold, "chest info clip");
        // The lookup resolves clip names from the controller text. It knows only the hold clip, so
        // a state naming another clip would get null until that clip is added here.
        return controller = AnimationData.ReadController(ChestPartJson, "chest info controller", n => n == hold.name ? hold : null);
    }
}
