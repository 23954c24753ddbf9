using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Kestrune.UI;

namespace Halvern.UI.Match;

/// <summary>The drag of a hand card: it fades and shrinks as it rises towards the battlefield, where its preview takes over.</summary>
public sealed class InGameCardDraggable : Draggable
{
    private Vector3 initialScale = Vector3.One;
    private float startHeight;

    protected override void OnInitDragging(PointerEventData eventData)
    {
        initialScale = transform.localScale;
        // Read before the card moves into the drag space: right after that move its position is not laid out yet.
        startHeight = transform.position.Y;
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.CardPick);
        base.OnInitDragging(eventData);
    }

    public override void Update()
    {
        base.Update();
        if (!IsDragging && !IsRestoring)
        {
            return;
        }
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        var min = startHeight;
        if (transform.parent is RectTransform parent
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, PlayableArea.MinPosition, uiCamera, out var world))
        {
            min = world.Y;
        }
        var span = startHeight - min;
        var f = Math.Abs(span) < 1e-4f ? 1f : Math.Clamp((transform.position.Y - min) / span, 0f, 1f);
        if (canvaGroup is not null)
        {
            canvaGroup.alpha = f;
        }
        transform.localScale = initialScale * Math.Max(f, 0.05f);
    }

    protected override void OnRestore()
    {
        base.OnRestore();
        transform.localScale = initialScale;
        if (canvaGroup is not null)
        {
            canvaGroup.alpha = 1f;
        }
    }

    /// <summary>Ends a drag at once (the window lost focus): the card returns to the hand.</summary>
    public void CancelDrag()
    {
        isDragging = false;
        init = false;
        OnRestore();
    }
}
