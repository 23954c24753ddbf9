/*
 * Gives the highlighter a target to show: when the view has a finger, it places a "Spot" child
 * over the middle tenth of the window and highlights that object.
 */
using Halvern.UI.FTUE;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="UIHighlighter"/> alone, its finger on its own window.</summary>
public sealed class UIHighlighterTestPresenter : FakePresenter<UIHighlighter>
{
    protected override void Setup()
    {
        if (view?.finger is { } finger)
        {
            var spot = Kestrune.UI.View.WindowRoot.Child(view.transform, "Spot");
            Kestrune.UI.View.WindowRoot.Place(spot, 0.45f, 0.45f, 0.55f, 0.55f);
            view.Highlight(spot.gameObject);
            _ = finger;
        }
    }
}
