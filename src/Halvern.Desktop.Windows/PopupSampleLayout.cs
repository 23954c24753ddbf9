using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Halvern.Desktop.Windows.SampleWindowLayout;
using static Kestrune.UI.View.WindowRoot;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Builds <see cref="PopupSample"/>: a centred panel with a title, a line and a close button; its animator plays the
/// opening and closing clips of <see cref="PopupSampleAnimations"/>.
/// </summary>
public static class PopupSampleLayout
{
    public static readonly Color PanelFill = new(0.95f, 0.93f, 0.86f, 1f);
    public static readonly Color CloseFill = new(0.80f, 0.26f, 0.24f, 1f);
    public static readonly Color TextColor = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>The panel's area of the screen.</summary>
    public static readonly Rect PanelArea = new(0.12f, 0.33f, 0.76f, 0.34f);

    /// <summary>The close button's area inside the panel.</summary>
    public static readonly Rect CloseArea = new(0.3f, 0.08f, 0.4f, 0.22f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = Create<PopupSample>(PopupSampleAnimations.Controller());
        Halvern.Windows.Audit.AuditException.Mark(window, Halvern.Windows.Audit.AuditRule.English, "a developer's sample of the toolkit, not a player's screen");
        var root = window.transform;

        var panel = Child<Image>(root, "Panel");
        panel.color = PanelFill;
        Place(panel.rectTransform, PanelArea);
        window.panel = panel.rectTransform;

        window.title = Label(panel.transform, "Title", new Rect(0.05f, 0.7f, 0.9f, 0.25f), 64, "Popup");
        window.title.color = TextColor;
        window.line = Label(panel.transform, "Line", new Rect(0.05f, 0.38f, 0.9f, 0.28f), 44, "");
        window.line.color = TextColor;

        var close = Child<Image>(panel.transform, "CloseButton");
        close.color = CloseFill;
        Place(close.rectTransform, CloseArea);
        window.closeButton = close.gameObject.AddComponent<Button>();
        Label(close.transform, "Label", new Rect(0, 0, 1, 1), 48, "Close");
    }
}
