using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Windows;

/// <summary>Builds <see cref="LoadingScreen"/>: a full-screen backdrop, the game's name, the bar with its percentage, and the line.</summary>
public static class LoadingScreenLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<LoadingScreen>();
        var root = window.transform;
        Panel(root, "Backdrop", Backdrop, 0f, 0f, 1f, 1f);
        Label(root, "Title", "HALVERN", 120, PanelFill, 0.1f, 0.6f, 0.9f, 0.75f);
        var bar = Panel(root, "Bar", new Engine.Mathematics.Color(0.2f, 0.22f, 0.28f, 1f), 0.1f, 0.2f, 0.9f, 0.24f);
        var fill = Panel(bar.transform, "Fill", Accept, 0f, 0f, 0f, 1f);
        window.barFill = fill.rectTransform;
        window.percentage = Label(root, "Percentage", "0", 44, PanelFill, 0.4f, 0.25f, 0.58f, 0.3f);
        Label(root, "PercentSign", "%", 44, PanelFill, 0.56f, 0.25f, 0.62f, 0.3f);
        window.line = Label(root, "Line", string.Empty, 40, PanelFill, 0.05f, 0.12f, 0.95f, 0.18f);
    }
}
