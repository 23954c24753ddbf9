/*
 * Builds the loading window's elements in code and hands the window the three that change while
 * loading: the bar's fill, the percentage and the text line. Positions are fractions of the
 * parent, so the layout scales with the screen. The version label is not handed to the window; a
 * component added to it takes care of it.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="LoadingScreen"/>: a full-screen backdrop, the game's name, the bar with its percentage, the line and the version.</summary>
public static class LoadingScreenLayout
{
    /// <summary>The bar's area of the screen.</summary>
    public static readonly Rect BarArea = new(0.1f, 0.2f, 0.8f, 0.04f);

    public static readonly Color BarBackground = new(0.2f, 0.22f, 0.28f, 1f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<LoadingScreen>();
        var root = window.transform;
        Panel(root, "Backdrop", Backdrop, 0f, 0f, 1f, 1f);
        Label(root, "Title", "HALVERN", 120, PanelFill, 0.1f, 0.6f, 0.9f, 0.75f);
        var bar = Panel(root, "Bar", BarBackground, BarArea);
        // The fill covers its whole bar and is cut by fillAmount, so progress changes one number
        // and no rectangle: 0.5 shows the left or right half. It starts at 0 to agree with the
        // "0%" label.
        var fill = Panel(bar.transform, "Fill", Accept, 0f, 0f, 1f, 1f);
        fill.type = Engine.UI.Image.Type.Filled;
        fill.fillMethod = Engine.UI.Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        window.filler = fill;
        window.procent = Label(root, "Percentage", "0%", 44, PanelFill, 0.3f, 0.25f, 0.7f, 0.3f);
        window.text = Label(root, "Line", string.Empty, 40, PanelFill, 0.05f, 0.12f, 0.95f, 0.18f);
        var version = Label(root, "Version", string.Empty, 26, new Color(0.6f, 0.62f, 0.7f, 1f), 0.5f, 0.01f, 0.98f, 0.04f);
        Halvern.Windows.Audit.AuditException.Mark(version, Halvern.Windows.Audit.AuditRule.English, "the build's version and channel read the same in every language");
        version.alignment = Engine.UI.TextAnchor.MiddleRight;
        version.gameObject.AddComponent<Halvern.Debugging.SetVersion>();
    }
}
