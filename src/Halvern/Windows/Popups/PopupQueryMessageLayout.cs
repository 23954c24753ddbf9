/*
 * Puts the yes/no question together from the shared message panel and two buttons at the shared
 * places. The buttons must land in the window's own fields, because PopupQueryMessage attaches its
 * answers through those.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupQueryMessage"/>: the message panel with No and Yes buttons.</summary>
public static class PopupQueryMessageLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupQueryMessage>();
        var panel = MessageParts.Panel(window, Gui("question_title"), MessageParts.PanelArea);
        window.noButton = Button(panel, "NoButton", Gui("no"), Close, MessageParts.NoArea);
        window.yesButton = Button(panel, "YesButton", Gui("yes"), Accept, MessageParts.YesArea);
    }
}
