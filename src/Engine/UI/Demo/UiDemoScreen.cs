/*
 * Builds a complete demo screen in code: Build makes a root canvas, fills it with a background, a
 * panel holding the title and the scrolling list, and a row of buttons, then returns the canvas.
 * The sprites and the icon sheet are made once per call and shared by the elements that use them.
 * Place positions most pieces by anchors, so they follow their parent's size, while the list's
 * rows are arranged by the column's layout. Click counts live in the variables captured by the
 * button handlers.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using static Engine.UI.Demo.DemoLayout;

namespace Engine.UI.Demo;

/// <summary>
/// A screen that shows the toolkit at work: a nine-slice panel with a rich-text title and inline sprites, a
/// scrolling list of rows, and buttons that count their clicks. The desktop runs it with <c>--scene ui-demo</c>.
/// </summary>
public static class UiDemoScreen
{
    public const string SceneName = "ui-demo";

    /// <summary>Anchors of the nine-slice panel on the screen.</summary>
    public static readonly (Vector2 min, Vector2 max) PanelAnchors = (new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.95f));

    /// <summary>Anchors of the scrolling list inside the panel.</summary>
    public static readonly (Vector2 min, Vector2 max) ListAnchors = (new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.78f));

    /// <summary>Anchors of the title inside the panel.</summary>
    public static readonly (Vector2 min, Vector2 max) TitleAnchors = (new Vector2(0.04f, 0.8f), new Vector2(0.96f, 0.98f));

    /// <summary>Bottom and top anchors of the row of buttons; button i spans x from 0.05 + 0.31 i to 0.33 + 0.31 i.</summary>
    public static readonly (float min, float max) ButtonRow = (0.08f, 0.2f);

    public static readonly Color Background = new(0.12f, 0.13f, 0.18f, 1f);
    public static readonly Color32 PanelFill = new(60, 70, 110, 255);
    public static readonly Color32 PanelFrame = new(20, 24, 40, 255);
    public static readonly Color32 RowFill = new(90, 100, 150, 255);
    /// <summary>
    /// Equals the #FFD040 written out in the title's text; the two are not linked, so a change to
    /// one has to be repeated in the other.
    /// </summary>
    public static readonly Color32 TitleAccent = new(0xFF, 0xD0, 0x40, 255);
    /// <summary>
    /// Indexed by button number in Build, so it needs an entry for each of the three buttons.
    /// </summary>
    public static readonly Color[] ButtonTints = { new(0.5f, 0.9f, 0.5f, 1f), new(0.9f, 0.8f, 0.4f, 1f), new(0.9f, 0.5f, 0.5f, 1f) };

    /// <summary>Builds the screen in the active scene and returns its canvas.</summary>
    public static Canvas Build(TextFontSource? font = null)
    {
        var canvasGo = new GameObject("Demo Canvas", rectTransform: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        // Halfway in log space is the geometric mean of the two ratios: a 2160 x 1920 screen
        // against the 1080 x 1920 reference gives 2 and 1, so the factor is about 1.41.
        canvasGo.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        // An event system that is already current is reused, so building the screen again does not
        // add a second one.
        if (EventSystem.current is null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        var icons = DemoArt.Icons();
        var panelSprite = DemoArt.Panel(PanelFill, PanelFrame);
        var rowSprite = DemoArt.Panel(RowFill, new Color32(40, 44, 70, 255));
        var buttonSprite = DemoArt.Panel(new Color32(240, 240, 240, 255), new Color32(70, 70, 80, 255));

        var background = Child<Image>(canvasGo.transform, "Background");
        background.rectTransform.Stretch();
        background.color = Background;

        var panel = Child<Image>(canvasGo.transform, "Panel");
        panel.sprite = panelSprite;
        panel.type = Image.Type.Sliced;
        panel.pixelsPerUnitMultiplier = 0.5f;
        Place(panel.rectTransform, PanelAnchors.min, PanelAnchors.max);

        var title = Child<Text>(panel.transform, "Title");
        // The fallback is settled here once; the row and button labels copy title.font.
        title.font = font ?? Text.defaultFont;
        title.fontSize = 64;
        title.alignment = TextAnchor.UpperCenter;
        title.spriteSheet = icons;
        icons.scale = 1.1f;
        // The sprite numbers index the sheet from DemoArt.Icons: 0 coin, 1 gem, 2 heart, 3 star.
        title.text = "<b>Card Battle</b> <color=#FFD040>UI</color>\n<size=70%><sprite=0> 1250 <sprite=1> 40 <sprite=2> 3 <i>rich</i> <sprite=3></size>";
        Place(title.rectTransform, TitleAnchors.min, TitleAnchors.max);

        // A vertical list of 30 rows in a masked viewport.
        var view = Child<Image>(panel.transform, "List");
        view.color = new Color(0.05f, 0.06f, 0.1f, 1f);
        view.gameObject.AddComponent<RectMask2D>();
        Place(view.rectTransform, ListAnchors.min, ListAnchors.max);
        // Column's content takes its height from its rows: 30 rows of 110, 29 gaps of 12 and 32 of
        // padding come to 3680 units.
        var column = Column(view.transform, 12);
        column.padding = new RectOffset(16, 16, 16, 16);
        var content = column.gameObject;
        var contentRect = (RectTransform)content.transform;
        for (int i = 0; i < 30; i++)
        {
            var row = Child<Image>(content.transform, $"Row {i}");
            row.sprite = rowSprite;
            row.type = Image.Type.Sliced;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 110;
            var label = Child<Text>(row.transform, "Label");
            label.font = title.font;
            label.fontSize = 44;
            label.alignment = TextAnchor.MiddleLeft;
            label.spriteSheet = icons;
            // Keeps the label out of raycasts, so a pointer over the text reaches the row's image
            // behind it.
            label.raycastTarget = false;
            // The icon repeats every four rows while the numbers count from 1: i = 5 shows icon 1,
            // "Row 6" and "+60".
            label.text = $"<sprite={i % 4}> Row {i + 1}  <color=#A0FFA0>+{(i + 1) * 10}</color>";
            Place(label.rectTransform, new Vector2(0.05f, 0), new Vector2(0.95f, 1));
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        // The content is anchored to the full width of the viewport, which leaves nothing to
        // scroll sideways.
        scroll.horizontal = false;

        // Buttons along the bottom.
        for (int i = 0; i < 3; i++)
        {
            var b = Child<Image>(canvasGo.transform, $"Button {i}");
            b.sprite = buttonSprite;
            b.type = Image.Type.Sliced;
            b.color = ButtonTints[i];
            // The three buttons span 0.05 to 0.33, 0.36 to 0.64 and 0.67 to 0.95, leaving gaps of
            // 0.03.
            Place(b.rectTransform, new Vector2(0.05f + (i * 0.31f), ButtonRow.min), new Vector2(0.33f + (i * 0.31f), ButtonRow.max));
            var label = Child<Text>(b.transform, "Label");
            label.font = title.font;
            label.fontSize = 48;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = new Color(0.1f, 0.1f, 0.15f, 1f);
            label.raycastTarget = false;
            label.text = i == 0 ? "Play" : i == 1 ? "Shop" : "Quit";
            label.rectTransform.Stretch();
            var button = b.gameObject.AddComponent<Button>();
            // Declared inside the loop body, so each handler captures its own counter, label and
            // name.
            int clicks = 0;
            // Read before any click, because the handler overwrites label.text; building on the
            // current text would give "Play 1 2" instead of "Play 2".
            string name = label.text;
            button.onClick.AddListener(() =>
            {
                clicks++;
                label.text = $"{name} {clicks}";
            });
        }
        return canvas;
    }

    /// <summary>
    /// Makes the rect fill the box between two anchors, given as fractions of the parent. With
    /// position and sizeDelta at zero no offset is left: anchors 0.05 and 0.95 in a parent 1000
    /// wide give a rect from 50 to 950.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
    }
}
