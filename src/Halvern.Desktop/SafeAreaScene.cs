using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;

namespace Halvern.Desktop;

/// <summary>
/// A window with an emulated display cut-out (the safe area set on the screen, as a phone reports it) and a
/// full-screen panel that the safe-area resizer pulls inside it: what the cut-out hides shows <see cref="CutOutColor"/>.
/// </summary>
public static class SafeAreaScene
{
    public const string SceneName = "safe-area";

    /// <summary>Pixels of the window hidden at the top and at the bottom.</summary>
    public const int CutOutTop = 90;

    public const int CutOutBottom = 30;

    public static readonly Color32 CutOutColor = new(200, 40, 40, 255);

    public static readonly Color32 PanelColor = new(40, 180, 90, 255);

    public static void Build(EngineHost host)
    {
        var screen = host.Screen;
        screen.SetSafeArea(new Rect(0, CutOutBottom, screen.width, screen.height - CutOutTop - CutOutBottom));

        var canvasObject = new GameObject("Canvas", rectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.minimalWidth = 1080;
        Stretched("Behind the cut-out", canvasObject.transform, CutOutColor);
        Stretched("Safe panel", canvasObject.transform, PanelColor).AddComponent<SafeAreaResizer>();
    }

    private static GameObject Stretched(string name, Transform parent, Color32 color)
    {
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        ((RectTransform)go.transform).Stretch();
        go.AddComponent<Image>().color = color;
        return go;
    }
}
