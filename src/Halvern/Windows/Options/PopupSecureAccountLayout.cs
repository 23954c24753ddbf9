/*
 * Creates the window and sets the button fields that PopupSecureAccount.Awake listens to. No close
 * corner is built. The bottom button just raises onUnsecure, so the handler of that callback has
 * to close the window if it should go away.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.OptionsParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupSecureAccount"/>: the link rows and the stay-unsecured button.</summary>
public static class PopupSecureAccountLayout
{
    public static readonly Rect PanelArea = new(0.08f, 0.22f, 0.84f, 0.56f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupSecureAccount>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("secure_title"), 56, Ink, 0.05f, 0.88f, 0.95f, 0.97f));
        window.gpgsButton = Row(panel, "GpgsButton", "Play Games", ActionFill, 0.7f, 0.82f);
        window.googleButton = Row(panel, "GoogleButton", "Google", ActionFill, 0.55f, 0.67f);
        window.facebookButton = Row(panel, "FacebookButton", "Facebook", ActionFill, 0.4f, 0.52f);
        // PopupSecureAccount.Awake deactivates this button, which leaves its band from 0.25 to
        // 0.37 empty.
        window.gameCenterButton = Row(panel, "GameCenterButton", "Game Center", ActionFill, 0.25f, 0.37f);
        // Close is the fill colour here, not the window's Close method.
        window.unsecureButton = Row(panel, "UnsecureButton", Gui("secure_not_now"), Close, 0.08f, 0.2f);
    }
}
