/*
 * Builds the busy window and hands its message label to PopupLoading. No close button is made and
 * PopupLoading turns the back key off, so other code must close the window. Shade and panel are
 * placed separately because ShadedPanel would bring the parchment look.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.PopupParts;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="PopupLoading"/>: a small dark panel with a spinner mark and the message.</summary>
public static class PopupLoadingLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<PopupLoading>();
        var root = window.transform;
        Panel(root, "Shade", Shade, 0f, 0f, 1f, 1f);
        var panel = UiSkin.Apply(Panel(root, "Panel", new Color(0.12f, 0.14f, 0.2f, 1f), 0.2f, 0.42f, 0.8f, 0.58f), UiSkin.Plate).transform;
        var spinner = UiSkin.ApplyOwnColours(Panel(panel, "Spinner", ActionFill, 0.42f, 0.55f, 0.58f, 0.9f), UiSkin.Spinner);
        // Keeps the picture's proportions whatever shape its box takes.
        spinner.preserveAspect = true;
        spinner.gameObject.AddComponent<RotateOverTime>();
        window.loadingMessage = Label(panel, "Message", string.Empty, 40, Color.white, 0.05f, 0.08f, 0.95f, 0.5f);
    }
}
