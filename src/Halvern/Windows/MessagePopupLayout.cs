using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="MessagePopup"/>: a shade over the screen, a panel with the message and a close button.</summary>
public static class MessagePopupLayout
{
    /// <summary>The panel's area of the screen.</summary>
    public static readonly Rect PanelArea = new(0.1f, 0.35f, 0.8f, 0.3f);

    /// <summary>The close button's area inside the panel.</summary>
    public static readonly Rect CloseArea = new(0.3f, 0.08f, 0.4f, 0.22f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<MessagePopup>();
        var root = window.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root, "Panel", PanelFill, PanelArea), UiSkin.Panel);
        window.message = Label(panel.transform, "Message", string.Empty, 44, Ink, 0.05f, 0.4f, 0.95f, 0.9f);
        window.closeButton = Button(panel.transform, "CloseButton", "OK", Close, CloseArea);
    }
}
