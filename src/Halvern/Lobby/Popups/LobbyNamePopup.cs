using Engine.UI;

namespace Halvern.UI.Lobby;

/// <summary>The name prompt: a text field and a button that hands the name on; its presenter closes it once accepted.</summary>
public sealed class LobbyNamePopup : InfoPopup
{
    public InputField? nameField;
    public Button? okButton;

    public Action<string>? onName;

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        okButton?.onClick.AddListener(() => onName?.Invoke(nameField?.text ?? string.Empty));
    }
}
