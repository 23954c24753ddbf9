using Engine.EventSystems;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>An on/off control: a click flips it (within a group, turning it on turns the others off); the check graphic shows when on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOnValue;
    private ToggleGroup? groupValue;
    private Graphic? graphicValue;

    public UIEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic
    {
        get => graphicValue;
        set { graphicValue = value; ShowCheck(); }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (isOnValue)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData) => Flip();

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        onValueChanged = onValueChanged.Copy();
    }

    private void Flip()
    {
        if (IsActive() && IsInteractable())
        {
            isOn = !isOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
        {
            return;
        }
        if (!value && groupValue is { allowSwitchOff: false } g && g.IsOnlyOneOn(this) && isActiveAndEnabled)
        {
            // The last one on in a group that needs one stays on.
            return;
        }
        isOnValue = value;
        if (value && groupValue is not null && isActiveAndEnabled)
        {
            groupValue.NotifyToggleOn(this, notify);
        }
        ShowCheck();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowCheck() => graphicValue?.CrossFadeColor(isOnValue ? Color.white : new Color(1, 1, 1, 0), 0f, true, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null)
        {
            groupValue.RegisterToggle(this);
            if (isOnValue)
            {
                groupValue.NotifyToggleOn(this, false);
            }
        }
        ShowCheck();
    }

    protected override void OnDisable()
    {
        groupValue?.UnregisterToggle(this);
        base.OnDisable();
    }
}
