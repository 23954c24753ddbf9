using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Routines;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// The floating copy of the card being equipped: it glides from the chosen tile to its resting place, can be dragged
/// onto a deck slot (the object carries the draggable) and cancels the equip when tapped.
/// </summary>
public sealed class SelectedCardWidget : Behaviour, IPointerClickHandler
{
    public Action? onSelect;
    public CardWidget? instanceCard;
    public Vector3 from;
    public Vector3 to;
    public float duration = 0.5f;

    private Routine? lerp;
    private CardWidget? lifted;

    /// <summary>True while the copy glides into place.</summary>
    public bool IsLerping => lerp is not null;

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
        StopCoroutine(lerp);
        lerp = null;
        if (isActiveAndEnabled)
        {
            var started = StartCoroutine(LerpPosition(instanceCard.transform));
            lerp = started.IsDone ? null : started;
        }
        else
        {
            instanceCard.transform.localPosition = to;
        }
    }

    // Eases out over the duration: quick off the tile, slow into place.
    private IEnumerator LerpPosition(Transform card)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Engine.Timing.Time.deltaTime;
            card.localPosition = Vector3.Lerp(from, to, MathF.Sin(Math.Min(elapsed / duration, 1f) * MathF.PI / 2f));
            yield return null;
        }
        card.localPosition = to;
        lerp = null;
    }

    public void StopEditing()
    {
        StopCoroutine(lerp);
        lerp = null;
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
