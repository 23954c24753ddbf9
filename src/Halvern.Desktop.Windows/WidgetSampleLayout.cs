/*
 * Assembles the sample window in code and stores each widget it makes in a field of the window.
 * Build works down from the title to the list, placing elements by fractional areas, then makes
 * the sprite players as separate world objects. Values that move or arrive later are left to other
 * code: the test presenter fills the selector and loads the animation, a driver steps the two
 * collectors, and the window itself positions the players. CulledList depends only on its
 * arguments and returns the scroll view with its culler.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrune.Localisation;
using Kestrune.Sprites;
using Kestrune.UI;
using Kestrune.UI.Culling;
using static Kestrune.UI.View.WindowRoot;
using Rect = Engine.Mathematics.Rect;
using ToolkitButton = Engine.UI.Button;
using WidgetButton = Kestrune.UI.Widgets.Button;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Builds <see cref="WidgetSampleWindow"/>: panels for each widget over the upper three quarters, and below them an
/// open strip where eight sprite players stand in the world.
/// </summary>
public static class WidgetSampleLayout
{
    public static readonly Color Backdrop = new(0.12f, 0.15f, 0.2f, 1f);
    public static readonly Color PanelFill = new(0.2f, 0.26f, 0.34f, 1f);
    public static readonly Color FillColour = new(0.24f, 0.64f, 0.32f, 1f);
    public static readonly Color ButtonFill = new(0.93f, 0.75f, 0.28f, 1f);
    public static readonly Color RowEven = new(0.3f, 0.36f, 0.46f, 1f);
    public static readonly Color RowOdd = new(0.26f, 0.31f, 0.4f, 1f);

    // Areas as (xMin, yMin, width, height) fractions of the window, y up.
    public static readonly Rect TitleArea = new(0.05f, 0.92f, 0.9f, 0.06f);
    /// <summary>
    /// Left and right panels share a row: this one spans x from 0.05 to 0.47 and the limited
    /// collector starts at 0.53, so a gap of 0.06 stays between them. Keep the two in step when
    /// moving either.
    /// </summary>
    public static readonly Rect CounterArea = new(0.05f, 0.8f, 0.42f, 0.1f);
    public static readonly Rect LimitedArea = new(0.53f, 0.8f, 0.42f, 0.1f);
    public static readonly Rect ClockArea = new(0.05f, 0.68f, 0.42f, 0.1f);
    public static readonly Rect ButtonArea = new(0.53f, 0.68f, 0.42f, 0.1f);
    public static readonly Rect SelectorArea = new(0.05f, 0.565f, 0.9f, 0.095f);
    public static readonly Rect StepperArea = new(0.05f, 0.45f, 0.9f, 0.095f);
    public static readonly Rect ListArea = new(0.05f, 0.265f, 0.9f, 0.165f);
    /// <summary>
    /// The top edge is 0.01 + 0.24 = 0.25, just under the list's bottom edge at 0.265. The backdrop
    /// starts at this top edge and the window's sprite cells are cut from this area, so changing it
    /// moves both.
    /// </summary>
    public static readonly Rect SpriteArea = new(0f, 0.01f, 1f, 0.24f);

    /// <summary>The fill bar's part of the limited collector's panel.</summary>
    public static readonly Rect FillBarArea = new(0.05f, 0.08f, 0.9f, 0.22f);

    /// <summary>The height of one list row, in canvas units.</summary>
    public const float RowHeight = 60f;

    /// <summary>
    /// The test presenter hands this array to the selector and picks index 1, so the order decides
    /// the starting entry: "Normal".
    /// </summary>
    public static readonly string[] Levels = ["Easy", "Normal", "Hard", "Legend"];

    /// <summary>
    /// The scene argument is not used; everything hangs from the window made here or, for the
    /// sprite players, from new root objects.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = Create<WidgetSampleWindow>();
        Halvern.Windows.Audit.AuditException.Mark(window, Halvern.Windows.Audit.AuditRule.English, "a developer's sample of the toolkit, not a player's screen");
        var root = window.transform;

        var backdrop = Child<Image>(root, "Backdrop");
        // Covers y from 0.25 to 1 only. The strip below stays open because the camera draws the
        // sprites there, and a full backdrop would hide them.
        Place(backdrop.rectTransform, new Rect(0, SpriteArea.yMax, 1, 1 - SpriteArea.yMax));
        backdrop.color = Backdrop;
        Label(root, "Title", TitleArea, 64, "Widgets");

        var counterPanel = Panel(root, "Counter", CounterArea);
        var counterText = Label(counterPanel, "Amount", new Rect(0, 0, 1, 1), 72, "0");
        window.counter = counterPanel.gameObject.AddComponent<Collector>();
        window.counter.amountTxt = counterText;

        var limitedPanel = Panel(root, "Limited", LimitedArea);
        // The text starts at 0.35 of the panel's height, clear of the fill bar, whose top edge is
        // 0.08 + 0.22 = 0.30.
        var limitedText = Label(limitedPanel, "Amount", new Rect(0, 0.35f, 1, 0.65f), 56, "0/10");
        var fillBack = Child<Image>(limitedPanel, "FillBack");
        fillBack.color = new Color(0.1f, 0.1f, 0.12f, 1f);
        Place(fillBack.rectTransform, FillBarArea);
        var fill = Child<Image>(fillBack.transform, "Fill");
        fill.color = FillColour;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.rectTransform.Stretch();
        window.limitedFill = fill;
        window.limited = limitedPanel.gameObject.AddComponent<LimitedCollector>();
        window.limited.amountTxt = limitedText;
        window.limited.filler = fill;
        // The sample driver reads this limit to wrap: from 10 the next value would be 11, which is
        // over the limit, so it sets 0.
        window.limited.limit = 10;
        window.limited.displayLimit = true;
        window.limited.clamp = true;

        var clockPanel = Panel(root, "Clock", ClockArea);
        window.clock = Label(clockPanel, "Time", new Rect(0, 0, 1, 1), 72, "00");
        window.clock.gameObject.AddComponent<Kestrune.UI.Timer>();

        var buttonImage = Child<Image>(root, "StateButton");
        buttonImage.color = ButtonFill;
        Place(buttonImage.rectTransform, ButtonArea);
        window.button = buttonImage.gameObject.AddComponent<WidgetButton>();
        window.buttonLabel = Label(buttonImage.transform, "Label", new Rect(0, 0, 1, 1), 56, "Tap");
        window.buttonLabel.color = new Color(0.12f, 0.12f, 0.16f, 1f);

        var selectorPanel = Panel(root, "Selector", SelectorArea);
        var previous = SmallButton(selectorPanel, "Previous", new Rect(0.02f, 0.1f, 0.16f, 0.8f), "<");
        var next = SmallButton(selectorPanel, "Next", new Rect(0.82f, 0.1f, 0.16f, 0.8f), ">");
        // Left empty here, since the shown level comes from the labels and index the presenter
        // sets.
        var levelText = Label(selectorPanel, "Level", new Rect(0.2f, 0, 0.6f, 1), 56, "");
        levelText.gameObject.AddComponent<TextField>();
        var levelLabel = levelText.gameObject.AddComponent<LocalizeText>();
        window.selector = selectorPanel.gameObject.AddComponent<SelectorWidget>();
        window.selector.btnPrevious = previous;
        window.selector.btnNext = next;
        window.selector.label = levelLabel;

        var stepperPanel = Panel(root, "Stepper", StepperArea);
        window.stepper = stepperPanel.gameObject.AddComponent<InputSetter>();
        window.stepper.btnLess = SmallButton(stepperPanel, "Less", new Rect(0.02f, 0.1f, 0.16f, 0.8f), "-");
        window.stepper.btnMore = SmallButton(stepperPanel, "More", new Rect(0.82f, 0.1f, 0.16f, 0.8f), "+");
        window.stepper.text = Label(stepperPanel, "Value", new Rect(0.2f, 0, 0.6f, 1), 56, "");
        window.stepper.min = 0;
        window.stepper.max = 5000;
        window.stepper.increaseValue = 250;
        // Sits on the grid of 250 steps: four steps above the minimum and sixteen below the
        // maximum.
        window.stepper.value = 1000;

        (window.list, window.culler) = CulledList(root, ListArea, WidgetSampleWindow.ListRows, RowHeight);

        // The window computes each player's cell from this copy; left at its default, the cells
        // would have no size and the sprites would scale to nothing.
        window.spriteArea = SpriteArea;
        var players = new SpriteAnimationPlayer[WidgetSampleWindow.Facings];
        // The index carries meaning: the window turns player k by k eighths of a circle and gives
        // it cell k, four to a row. Player 5, for example, stands second in the lower row.
        for (int k = 0; k < players.Length; k++)
        {
            // Sprites are drawn by the camera, in the world beside the window's canvas.
            var go = new GameObject($"Facing{k}") { layer = 5 };
            go.AddComponent<SpriteRenderer>();
            var player = go.AddComponent<SpriteAnimationPlayer>();
            // There is no animation yet; the window's SetAnimation starts playback once one is
            // loaded.
            player.playOnStart = false;
            players[k] = player;
        }
        window.players = players;
    }

    /// <summary>
    /// A vertical scroll view of <paramref name="rows"/> rows of <paramref name="rowHeight"/> canvas units under a list
    /// culler: only the rows in view draw.
    /// </summary>
    public static (ScrollRect List, ScrollRectCuller Culler) CulledList(Transform parent, Rect area, int rows, float rowHeight)
    {
        // This image is at once the list's background, the mask's area and the object that carries
        // the scroll view and culler.
        var view = Child<Image>(parent, "List");
        view.color = PanelFill;
        Place(view.rectTransform, area);
        view.gameObject.AddComponent<RectMask2D>();
        var content = Child(view.transform, "Content");
        // Anchored along the top edge with its pivot there, the content takes the view's width and
        // grows downwards, so row 0 starts at the top.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        // The height must cover all rows or the last ones could not be scrolled to: 1,000 rows of
        // 60 units make 60,000.
        content.sizeDelta = new Vector2(0, rows * rowHeight);
        for (int i = 0; i < rows; i++)
        {
            var row = Child<Image>(content, "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.color = i % 2 == 0 ? RowEven : RowOdd;
            var rt = row.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            // Insets the row by 4 units on either side and leaves a gap of 4 below it, while the
            // spacing stays a full row height.
            rt.sizeDelta = new Vector2(-8, rowHeight - 4);
            // Y points up, so later rows go negative: with a height of 60, row 2 has its top at
            // -120.
            rt.anchoredPosition = new Vector2(0, -i * rowHeight);
            // Object names count from 0 and the visible text from 1, so "Row0" reads "Row 1".
            var text = Label(rt, "Text", new Rect(0.03f, 0, 0.94f, 1), 40, "Row " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            text.alignment = TextAnchor.MiddleLeft;
            // Every row exists from the start; this component marks it for the culler, which
            // limits drawing, not creation.
            row.gameObject.AddComponent<ScrollRectCullable>();
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var culler = view.gameObject.AddComponent<ScrollRectCuller>();
        return (scroll, culler);
    }

    private static RectTransform Panel(Transform parent, string name, Rect area)
    {
        var panel = Child<Image>(parent, name);
        panel.color = PanelFill;
        Place(panel.rectTransform, area);
        return panel.rectTransform;
    }

    /// <summary>
    /// The button component goes on the image's own object, so the coloured area is the button; the
    /// caller still has to assign it to its widget.
    /// </summary>
    private static ToolkitButton SmallButton(Transform parent, string name, Rect area, string text)
    {
        var image = Child<Image>(parent, name);
        image.color = ButtonFill;
        Place(image.rectTransform, area);
        var label = Label(image.transform, "Label", new Rect(0, 0, 1, 1), 56, text);
        label.color = new Color(0.12f, 0.12f, 0.16f, 1f);
        return image.gameObject.AddComponent<ToolkitButton>();
    }

    private static Text Label(Transform parent, string name, Rect area, int size, string text)
    {
        var label = SampleWindowLayout.Label(parent, name, area, size, text);
        return label;
    }

    /// <summary>
    /// Hides the imported WindowRoot.Place within this class, so calls here take a Rect rather than
    /// four separate edges.
    /// </summary>
    private static void Place(RectTransform element, Rect area) => SampleWindowLayout.Place(element, area);
}
