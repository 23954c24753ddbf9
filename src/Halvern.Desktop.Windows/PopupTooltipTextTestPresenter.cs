using System.Numerics;
using Engine.Platform;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupTooltipText"/> alone, pointing at a spot near the bottom right corner: it draws above the spot
/// and shifts left to stay on the screen.
/// </summary>
public sealed class PopupTooltipTextTestPresenter : FakePresenter<PopupTooltipText>
{
    /// <summary>The spot pointed at, as fractions of the screen.</summary>
    public static readonly Vector2 Target = new(0.93f, 0.04f);

    protected override void Setup()
    {
        if (view is not null)
        {
            view.SetLoc("gui", "VersionMismatch");
            view.Position = new Vector2(Screen.width * Target.X, Screen.height * Target.Y);
        }
    }
}
