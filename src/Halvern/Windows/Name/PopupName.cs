using Engine.UI;
using Kestrune.Localisation;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The name popup: one text field, a confirm button and an error line. Typing clears the error line.</summary>
public sealed class PopupName : View
{
    public LocalizeText? error;
    public InputField? playerName;
    public Button? validateButton;

    /// <summary>Raised with the field's text when confirm is pressed.</summary>
    public event Action<string>? onValidateName;

    /// <summary>The error shown, a "gui" text id; empty clears the line.</summary>
    public string ErrorId
    {
        get => error?.id ?? string.Empty;
        set => error?.SetId("gui", value ?? string.Empty);
    }

    /// <summary>The field's text.</summary>
    public string PlayerName
    {
        get => playerName?.text ?? string.Empty;
        set
        {
            if (playerName is not null)
            {
                playerName.text = value ?? string.Empty;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        playerName?.onValueChanged.AddListener(_ => ErrorId = string.Empty);
        validateButton?.onClick.AddListener(() => onValidateName?.Invoke(PlayerName));
    }

    protected override BaseViewState GetOpenedState() => new Opened();

    protected override BaseViewState GetClosingState() => new Closing();

    /// <summary>Opened: the field takes the keyboard.</summary>
    public sealed class Opened : OpenedState<PopupName>
    {
        public override void begin()
        {
            base.begin();
            if (Context.playerName is { } field)
            {
                field.Select();
                field.ActivateInputField();
            }
        }
    }

    /// <summary>Closing: the field lets the keyboard go.</summary>
    public sealed class Closing : ClosingState<PopupName>
    {
        public override void begin()
        {
            Context.playerName?.DeactivateInputField();
            base.begin();
        }
    }
}
