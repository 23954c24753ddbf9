using System.Numerics;
using Engine.Core;
using Engine.EventSystems;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// The floating copy of the card being equipped: it glides from the chosen tile to its resting place, can be dragged
/// onto a deck slot (the object carries the draggable) and cancels the equip when tapped.
/// </summary>
public sealed class SelectedCardWidget : Behaviour, IUpdate, IPointerClickHandler
{
    public Action? onSelect;
    public CardWidget? instanceCard;
    public Vector3 from;
    public Vector3 to;
    public float duration = 0.5f;

    private float elapsed = -1f;
    private CardWidget? lifted;

    /// <summary>True while the copy glides into place.</summary>
    public bool IsLerping => elapsed >= 0f;

    public void SetSelectedCard(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        gameObject.SetActive(true);
        // The copy stands for the tile it was lifted from: the collection row shows a gap there, not the card twice.
        ShowLifted();
        lifted = widget;
        widget.Hide();
        if (instanceCard is null)
        {
            return;
        }
        var parent = instanceCard.transform.parent;
        from = parent is null ? widget.transform.position : parent.InverseTransformPoint(widget.transform.position);
        instanceCard.Activate();
        instanceCard.Show();
        instanceCard.Card = widget.Card;
        instanceCard.transform.localPosition = from;
        elapsed = 0f;
    }

    public void Update()
    {
        if (elapsed < 0f || instanceCard is null)
        {
            return;
        }
        elapsed += Engine.Timing.Time.deltaTime;
        if (elapsed >= duration)
        {
            instanceCard.transform.localPosition = to;
            elapsed = -1f;
            return;
        }
        var t = Math.Min(MathF.Sin(elapsed / duration * MathF.PI / 2f), 1f);
        instanceCard.transform.localPosition = Vector3.Lerp(from, to, t);
    }

    public void StopEditing()
    {
        elapsed = -1f;
        ShowLifted();
        gameObject.SetActive(false);
    }

    /// <summary>The tile the copy was lifted from, hidden until the edit ends.</summary>
    public CardWidget? Lifted => lifted;

    private void ShowLifted()
    {
        if (lifted is not null && IsAlive(lifted))
        {
            lifted.Show();
        }
        lifted = null;
    }

    public Vector3 GetCardWorldPos() => instanceCard is null ? transform.position : instanceCard.transform.position;

    public void OnPointerClick(PointerEventData eventData) => onSelect?.Invoke();
}
