using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.UI.Lobby;

/// <summary>Builds plain popups: a shade, a panel with title, message, picture area and a close button.</summary>
public static class InfoPopupLayout
{
    public static void Build<T>(Scene scene)
        where T : InfoPopup, new() => Build<T>(scene, "OK");

    /// <summary>As <see cref="Build{T}(Scene)"/>, with the caption of the closing button, and the panel for the caller to add to.</summary>
    public static T Build<T>(Scene scene, string closeCaption)
        where T : InfoPopup, new() => Build<T>(scene, panel => Button(panel, "Close", closeCaption, Accept, 0.3f, 0.04f, 0.7f, 0.17f));

    /// <summary>As <see cref="Build{T}(Scene, string)"/>, the closing button's caption a table text.</summary>
    public static T Build<T>(Scene scene, TableText closeCaption)
        where T : InfoPopup, new() => Build<T>(scene, panel => Button(panel, "Close", closeCaption, Accept, 0.3f, 0.04f, 0.7f, 0.17f));

    private static T Build<T>(Scene scene, Func<Transform, Button> closeButton)
        where T : InfoPopup, new()
    {
        _ = scene;
        var popup = WindowRoot.Create<T>();
        var root = popup.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root, "Panel", PanelFill, 0.08f, 0.28f, 0.92f, 0.72f), UiSkin.Panel).transform;
        popup.title = OnRibbon(Label(panel, "Title", string.Empty, 58, Ink, 0.05f, 0.84f, 0.95f, 0.97f));
        popup.imageParent = WindowRoot.Place(WindowRoot.Child(panel, "Picture"), 0.35f, 0.56f, 0.65f, 0.83f);
        popup.message = Label(panel, "Message", string.Empty, 38, Ink, 0.05f, 0.22f, 0.95f, 0.55f);
        popup.closeButton = closeButton(panel);
        return popup;
    }

    /// <summary>A coloured block standing for a picture in the popup's picture area.</summary>
    public static void Picture(InfoPopup popup, Color color)
    {
        if (popup.imageParent is not null)
        {
            Panel(popup.imageParent, "Block", color, 0.1f, 0.05f, 0.9f, 0.95f).raycastTarget = false;
        }
    }
}
