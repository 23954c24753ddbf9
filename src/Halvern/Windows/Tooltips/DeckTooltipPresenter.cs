using System.Numerics;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>Shows the deck tooltip at a screen point and remembers the slot chosen; -1 when it closed without a choice.</summary>
public sealed class DeckTooltipPresenter(IViewManager viewManager) : Presenter<PopupTooltipDeck>(viewManager)
{
    private Vector2 _pos;

    public int SelectedDeck { get; private set; } = -1;

    /// <summary>The point the tooltip points at, in screen pixels.</summary>
    public Vector2 ScreenPostion
    {
        get => _pos;
        set
        {
            _pos = value;
            if (view is not null)
            {
                view.Position = value;
            }
        }
    }

    protected override void Setup()
    {
        view!.onSelectedSlot += OnSelected;
        view.Position = _pos;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        SelectedDeck = -1;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onSelectedSlot -= OnSelected;
        }
        base.OnDisposing();
    }

    private void OnSelected(int slot) => SelectedDeck = slot;
}
