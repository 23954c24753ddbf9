using Engine.Core;
using Engine.UI;
using Kestrune.Localisation;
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

    /// <summary>The login server's address, shown as where it runs: a player has no use for an address and port.</summary>
    public string Url { set => Write(loginUrl, DescribeServer(value)); }

    /// <summary>"Login server: this machine" (in the current language) for a loopback address, else the server's host; nothing for no address.</summary>
    public static string DescribeServer(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            return string.Empty;
        }
        var where = uri.IsLoopback ? Localisation.GetLocaleText("gui", "login_server_here", "text") : uri.IdnHost;
        return string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", "login_server", "text"), where);
    }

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
