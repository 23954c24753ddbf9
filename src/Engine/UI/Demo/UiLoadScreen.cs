/*
 * Builds a fixed, repeatable UI hierarchy in one call and hands back handles to it. Build creates
 * the canvas first, hangs an image grid, a masked scrolling list and a counter text under it while
 * tallying elements, then passes the results to the private constructor. The instance does no
 * per-frame work itself: a caller writes to Counter to get a frame with one changed text, or
 * leaves it alone for an idle frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using static Engine.UI.Demo.DemoLayout;

namespace Engine.UI.Demo;

/// <summary>
/// A screen of about 300 elements (a grid of images and labels, a scrolling list of 100 rows, a counter) for
/// measuring the cost of a frame that changes one text against a frame that changes nothing.
/// </summary>
public sealed class UiLoadScreen
{
    private UiLoadScreen(Canvas canvas, Text counter, int elements)
    {
        this.canvas = canvas;
        this.counter = counter;
        ElementCount = elements;
    }

    private readonly Canvas canvas;
    private readonly Text counter;

    /// <summary>
    /// Comes to 298: 48 cells and 100 rows at two each, plus the list view and the counter. The
    /// canvas, grid and scroll content objects are not counted.
    /// </summary>
    public int ElementCount { get; }

    public Canvas Canvas => canvas;

    public Text Counter => counter;

    public static UiLoadScreen Build()
    {
        int elements = 0;
        var canvasGo = new GameObject("Load Canvas", rectTransform: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<GraphicRaycaster>();
        // An event system makes itself current when enabled, so adding one unconditionally would
        // displace the one already running.
        if (EventSystem.current is null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        var panel = DemoArt.Panel(new Color32(80, 90, 130, 255), new Color32(30, 30, 50, 255));
        var grid = new GameObject("Grid", rectTransform: true);
        grid.transform.SetParent(canvasGo.transform, false);
        var gridRect = (RectTransform)grid.transform;
        gridRect.anchorMin = new Vector2(0, 0.55f);
        gridRect.anchorMax = new Vector2(1, 1);
        // With a zero sizeDelta the rect is exactly its anchor span, here the top 45% of the
        // canvas, whatever the canvas size.
        gridRect.sizeDelta = Vector2.Zero;
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(120, 60);
        g.spacing = new Vector2(8, 8);
        for (int i = 0; i < 48; i++)
        {
            var cell = Child<Image>(grid.transform, $"Cell {i}");
            cell.sprite = panel;
            cell.type = Image.Type.Sliced;
            var label = Child<Text>(cell.transform, "Label");
            label.fontSize = 24;
            label.text = $"Item {i}";
            label.rectTransform.Stretch();
            elements += 2;
        }
        var view = Child<Image>(canvasGo.transform, "List");
        view.gameObject.AddComponent<RectMask2D>();
        var viewRect = view.rectTransform;
        viewRect.anchorMin = new Vector2(0, 0.05f);
        viewRect.anchorMax = new Vector2(1, 0.5f);
        viewRect.sizeDelta = Vector2.Zero;
        var column = Column(view.transform, 4);
        var content = column.gameObject;
        var contentRect = (RectTransform)content.transform;
        elements++;
        for (int i = 0; i < 100; i++)
        {
            var row = Child<Image>(content.transform, $"Row {i}");
            row.color = i % 2 == 0 ? new Color(0.2f, 0.22f, 0.3f, 1f) : new Color(0.25f, 0.27f, 0.35f, 1f);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 48;
            var label = Child<Text>(row.transform, "Label");
            label.fontSize = 24;
            label.text = $"Row {i}";
            label.rectTransform.Stretch();
            elements += 2;
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        var counter = Child<Text>(canvasGo.transform, "Counter");
        counter.fontSize = 40;
        // Equal anchors pin the text to a point, so sizeDelta is its full size. Height 0.52 lies
        // in the gap between the list's top edge at 0.5 and the grid's bottom edge at 0.55.
        counter.rectTransform.anchorMin = counter.rectTransform.anchorMax = new Vector2(0.5f, 0.52f);
        counter.rectTransform.sizeDelta = new Vector2(400, 60);
        counter.text = "0";
        elements++;
        return new UiLoadScreen(canvas, counter, elements);
    }
}
