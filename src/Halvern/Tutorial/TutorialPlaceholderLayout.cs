/*
 * Creates the window in code and hands its label and button to the view's fields, which the
 * presenter and the view then use to set text and listen for taps.
 */
using Engine.Scenes;
using Kestrune.UI.View;
using static Halvern.Windows.WindowParts;

namespace Halvern.Tutorial;

/// <summary>Builds <see cref="TutorialPlaceholder"/>: a backdrop, the line and the continue button.</summary>
public static class TutorialPlaceholderLayout
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var window = WindowRoot.Create<TutorialPlaceholder>();
        var root = window.transform;
        Panel(root, "Backdrop", new Engine.Mathematics.Color(0.18f, 0.32f, 0.22f, 1f), 0f, 0f, 1f, 1f);
        // The presenter's Setup writes to this field without a null check.
        window.line = Label(root, "Line", "The first battle", 56, PanelFill, 0.05f, 0.5f, 0.95f, 0.65f);
        window.continueButton = Button(root, "ContinueButton", "Continue", Accept, 0.25f, 0.25f, 0.75f, 0.35f);
    }
}
