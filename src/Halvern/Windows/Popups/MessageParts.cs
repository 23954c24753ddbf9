using Engine.Core;
using Engine.Mathematics;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>The message popups' shared layout: a shaded screen, a panel with a title and a wrapped text.</summary>
public static class MessageParts
{
    public static readonly Rect PanelArea = new(0.08f, 0.32f, 0.84f, 0.36f);
    public static readonly Rect DismissArea = new(0.3f, 0.07f, 0.4f, 0.2f);
    public static readonly Rect YesArea = new(0.55f, 0.07f, 0.38f, 0.2f);
    public static readonly Rect NoArea = new(0.07f, 0.07f, 0.38f, 0.2f);

    /// <summary>Builds the window's panel with its title and message text; returns the panel.</summary>
    public static Transform Panel<T>(T window, TableText title, Rect area)
        where T : PopupMessage
    {
        var panel = ShadedPanel(window.transform, area).transform;
        OnRibbon(Label(panel, "Title", title, 52, Ink, 0.05f, 0.8f, 0.95f, 0.96f));
        window.text = Label(panel, "Message", string.Empty, 40, Ink, 0.06f, 0.32f, 0.94f, 0.78f);
        return panel;
    }
}
