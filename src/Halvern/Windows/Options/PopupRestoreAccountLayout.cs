/*
 * Creates the window and fills the button fields that PopupRestoreAccount.Awake listens to, so a
 * new service needs a row here as well as a button, a callback and a listener there.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.OptionsParts;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupRestoreAccount"/>: one row per sign-in service.</summary>
public static class PopupRestoreAccountLayout
{
    /// <summary>
    /// Centred in the window: 0.08 + 0.84 = 0.92 and 0.22 + 0.56 = 0.78, so opposite margins are
    /// equal.
    /// </summary>
    public static readonly Rect PanelArea = new(0.08f, 0.22f, 0.84f, 0.56f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupRestoreAccount>();
        var panel = ShadedPanel(window.transform, PanelArea).transform;
        OnRibbon(Label(panel, "Title", Gui("restore_title"), 56, Ink, 0.05f, 0.88f, 0.84f, 0.97f));
        window.closeButton = CloseCorner(panel, window);
        // Rows are 0.12 high at a step of 0.15, which leaves gaps of 0.03.
        window.gpgsButton = Row(panel, "GpgsButton", "Play Games", ActionFill, 0.7f, 0.82f);
        window.gpgsOldButton = Row(panel, "GpgsOldButton", Gui("restore_gpgs_old"), ActionFill, 0.55f, 0.67f);
        window.googleButton = Row(panel, "GoogleButton", "Google", ActionFill, 0.4f, 0.52f);
        window.facebookButton = Row(panel, "FacebookButton", "Facebook", ActionFill, 0.25f, 0.37f);
        window.gameCenterButton = Row(panel, "GameCenterButton", "Game Center", ActionFill, 0.1f, 0.22f);
    }
}
