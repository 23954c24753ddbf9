using System.Numerics;
using Engine.Platform;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupTooltipDeck"/> alone, pointing at a spot near the top left: below it, shifted right.</summary>
public sealed class PopupTooltipDeckTestPresenter : FakePresenter<PopupTooltipDeck>
{
    public static readonly Vector2 Target = new(0.06f, 0.8f);

    /// <summary>The slot pressed last, -1 before any.</summary>
    public int Selected { get; private set; } = -1;

    protected override void Setup()
    {
        if (view is not null)
        {
            view.Position = new Vector2(Screen.width * Target.X, Screen.height * Target.Y);
            view.onSelectedSlot += slot => Selected = slot;
        }
    }
}
