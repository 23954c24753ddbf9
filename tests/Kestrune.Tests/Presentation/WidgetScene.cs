using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.UI;
using Text = Engine.UI.Text;

namespace Kestrune.Tests.Presentation;

/// <summary>
/// A headless host with an overlay canvas (canvas units are screen pixels, origin at the screen centre) and an event
/// system driven by scripted input, for widgets that take real pointer input.
/// </summary>
internal sealed class WidgetScene : IDisposable
{
    public WidgetScene(int width = 540, int height = 960)
    {
        Text.defaultFont = new BlockFont();
        Host = new HeadlessHost(width, height);
        Canvas = NewCanvas("Canvas", 0);
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    public static Canvas NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child rect centred at <paramref name="center"/> (from the parent's centre) of <paramref name="size"/>.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    public RectTransform Rect(string name, Vector2 center, Vector2 size) => Rect(name, Canvas.transform, center, size);

    public static T Add<T>(string name, Transform parent, Vector2 center, Vector2 size) where T : Component, new() =>
        Rect(name, parent, center, size).gameObject.AddComponent<T>();

    public static Vector2 Center(Component c) => RectTransformUtility.ScreenCenter(c.gameObject);

    public void Settle(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the scripted input is used up, then one more.</summary>
    public void Play()
    {
        int guard = 0;
        while (Host.Script.QueuedFrames > 0 && guard++ < 1000)
        {
            Host.Step();
        }
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Text.ResetDefaultFont();
    }
}
