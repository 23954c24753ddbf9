/*
 * Builds the plain message window: MessageParts.Panel sets its text field, and the dismiss button
 * is stored for PopupMessage.Awake to wire to Close.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupMessage"/>: the message panel with an OK button.</summary>
public static class PopupMessageLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupMessage>();
        var panel = MessageParts.Panel(window, Gui("message_title"), MessageParts.PanelArea);
        window.dismissButton = Button(panel, "DismissButton", "OK", Accept, MessageParts.DismissArea);
    }
}
