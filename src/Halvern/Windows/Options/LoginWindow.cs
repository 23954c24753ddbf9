using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>The developer login form: a user name, a login button, error and log lines; the back key does nothing.</summary>
public sealed class LoginWindow : View
{
    public InputField? UsernameFied;
    public Button? LoginBtn;
    public Text? errorField;
    public Text? logField;
    public Text? loginUrl;
    public GameObject? DevLoginGroup;

    public Action? onDevLogin;

    public string Error { set => Write(errorField, value); }

    public string Username
    {
        get => UsernameFied?.text ?? string.Empty;
        set
        {
            if (UsernameFied is not null)
            {
                UsernameFied.text = value ?? string.Empty;
            }
        }
    }

    public string Log { set => Write(logField, value); }

    public string Url { set => Write(loginUrl, value); }

    public bool IsDevLogin { set => DevLoginGroup?.SetActive(value); }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        LoginBtn?.onClick.AddListener(() => onDevLogin?.Invoke());
    }

    private static void Write(Text? field, string value)
    {
        if (field is not null)
        {
            field.text = value ?? string.Empty;
        }
    }
}
