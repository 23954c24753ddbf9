using System.Numerics;
using Engine.EventSystems;
using Kestrune.UI;

namespace Halvern.UI.Match;

/// <summary>
/// The battlefield as the interface sees it: it receives the dragged hand cards (passing enter, leave and drop on to
/// the card) and the taps that order the hero.
/// </summary>
public sealed class PlayableArea : DropReceiver, IPointerClickHandler
{
    /// <summary>The lower-left corner of the placement grid on the screen.</summary>
    public static Vector2 MinPosition { get; set; }

    /// <summary>Called with the screen point of a tap on the battlefield.</summary>
    public Action<Vector2>? onClick;

    private GameGrid? _grid;

    /// <summary>The placement grid, laid over the world grid on first use.</summary>
    public GameGrid? grid
    {
        get
        {
            if (_grid is null)
            {
                _grid = GetComponentInChildren<GameGrid>(true);
                _grid?.UpdateGrid();
            }
            return _grid;
        }
    }

    protected override void OnDraggableEnter(Draggable d)
    {
        base.OnDraggableEnter(d);
        d.GetComponent<InGameAction>()?.OnEnterPlayfield(this);
    }

    protected override void OnDraggableExit(Draggable d)
    {
        base.OnDraggableExit(d);
        d.GetComponent<InGameAction>()?.OnExitPlayfield(this);
    }

    // Only a play the match took (or will take once the energy is there) keeps the card out of the hand.
    protected override void OnDraggableDropped(Draggable d)
    {
        if (d.GetComponent<InGameAction>() is { } action && action.OnDrop(this))
        {
            d.Accept();
            action.OnDropAccepted();
        }
    }

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData.position);
}
