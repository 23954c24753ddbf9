using Engine.EventSystems;

namespace Engine.UI;

/// <summary>A selectable that calls <see cref="onClick"/> when clicked or submitted while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; private set; } = new();

    /// <summary>Called after the listeners of every press of any button (the game's tap sound); main thread only.</summary>
    public static Action<Button>? pressed;

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        onClick = onClick.Copy();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        onClick.Invoke();
        pressed?.Invoke(this);
    }
}
