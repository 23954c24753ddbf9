using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable (also through the canvas groups above), selectable by the event system, and
/// showing its state (normal, highlighted while the pointer is over it, pressed, selected, disabled) as a tint of its
/// target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableValue = true;
    private ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    private SpriteState spriteStateValue;
    private Sprite? normalSprite;

    /// <summary>Whether the control takes input; a control made not interactable loses the selection.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue != value)
            {
                interactableValue = value;
                if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject)
                {
                    es.SetSelectedGameObject(null);
                }
                RefreshState();
            }
        }
    }

    /// <summary>How the state shows: as a tint of the target graphic, or not at all.</summary>
    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>The tints of the states.</summary>
    public ColorBlock colors
    {
        get => colorsValue;
        set { colorsValue = value; RefreshState(); }
    }

    /// <summary>The graphic tinted by the state; the graphic on this object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>
    /// The pictures shown while pressed or disabled; the target image's picture when this is set is the one shown in
    /// the other states.
    /// </summary>
    public SpriteState spriteState
    {
        get => spriteStateValue;
        set
        {
            spriteStateValue = value;
            normalSprite = (targetGraphic ?? GetComponent<Graphic>()) is Image image ? image.sprite : null;
            RefreshState();
        }
    }

    /// <summary>Whether a pointer is over the control.</summary>
    public bool isPointerInside { get; private set; }

    /// <summary>Whether a press on the control is held.</summary>
    public bool isPointerDown { get; private set; }

    /// <summary>Whether the control is the event system's selection.</summary>
    public bool hasSelection { get; private set; }

    /// <summary>The state shown: disabled, pressed, selected, highlighted or normal, in that precedence.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (isPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (hasSelection)
            {
                return SelectionState.Selected;
            }
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and every canvas group above allows interaction.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Enabled and its object active.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is { alreadySelecting: false } es)
        {
            es.SetSelectedGameObject(gameObject);
        }
    }

    /// <summary>Shows the current state on the target graphic (call after changing a canvas group's interactable).</summary>
    public void RefreshState()
    {
        var g = targetGraphic ?? GetComponent<Graphic>();
        var state = currentSelectionState;
        if (!spriteStateValue.IsEmpty && g is Image image)
        {
            image.sprite = state switch
            {
                SelectionState.Pressed => spriteStateValue.pressedSprite ?? normalSprite,
                SelectionState.Disabled => spriteStateValue.disabledSprite ?? normalSprite,
                _ => normalSprite,
            };
        }
        foreach (var component in gameObject.ComponentList)
        {
            if (component is ISelectionStateLook look && !component.IsDestroyed)
            {
                look.Show(state);
            }
        }
        if (transition != Transition.ColorTint || g is null)
        {
            return;
        }
        var c = state switch
        {
            SelectionState.Highlighted => colorsValue.highlightedColor,
            SelectionState.Pressed => colorsValue.pressedColor,
            SelectionState.Selected => colorsValue.selectedColor,
            SelectionState.Disabled => colorsValue.disabledColor,
            _ => colorsValue.normalColor,
        };
        g.CrossFadeColor(c * colorsValue.colorMultiplier, colorsValue.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && EventSystem.current is { } es && !es.alreadySelecting)
        {
            es.SetSelectedGameObject(gameObject, eventData);
        }
        isPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        RefreshState();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        if (EventSystem.current is { alreadySelecting: false } es && es.currentSelectedGameObject == gameObject)
        {
            es.SetSelectedGameObject(null);
        }
    }

    internal static Color Tint(Color c, float multiplier) => c * multiplier;
}
