using Halvern.Manager;
using Kestrune.UI.View;
using Services;
using Services.Backend;

namespace Halvern.Windows;

/// <summary>
/// Checks a chosen name (3 to 16 text units, taken as typed), sends it through the player manager and shows the
/// error that comes back, or closes the popup when the name was taken. The popup takes no input while a name is out.
/// </summary>
public sealed class PlayerNamePresenter(IViewManager viewManager, IPlayerManager model) : Presenter<PopupName, IPlayerManager>(viewManager, model)
{
    public const string ErrorEmpty = "ERROR_NAME_EMPTY";
    public const string ErrorShort = "ERROR_NAME_SHORT";
    public const string ErrorLong = "ERROR_NAME_LONG";

    /// <summary>Shown when the name could not be sent at all: it was not taken.</summary>
    public const string ErrorNotSent = "ERROR_NAME_NOT_SENT";

    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>The rule a name breaks, or null when it may be sent.</summary>
    public static string? Check(string? name) => name switch
    {
        null or "" => ErrorEmpty,
        { Length: < MinLength } => ErrorShort,
        { Length: > MaxLength } => ErrorLong,
        _ => null,
    };

    protected override void Setup()
    {
        view!.PlayerName = model.GetPlayerName() ?? string.Empty;
        view.onValidateName += OnValidate;
        view.ErrorId = string.Empty;
    }

    public void OnValidate(string name)
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (Check(name) is { } rule)
        {
            view.ErrorId = rule;
            LogError(rule);
            return;
        }
        view.ErrorId = string.Empty;
        TrySetName(name);
    }

    public void TrySetName(string name)
    {
        view!.Interactable = false;
        try
        {
            model.SetPlayerName(name, OnAnswer);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            OnAnswer(ErrorNotSent);
        }
    }

    public static void LogError(string error) =>
        ServiceRegistry.Current.Analytics.LogEvent("error_set_name", AnalyticsParameter.Of("error", error));

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onValidateName -= OnValidate;
        }
        base.OnDisposing();
    }

    private void OnAnswer(string answer)
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        view.Interactable = true;
        if (string.IsNullOrEmpty(answer))
        {
            Stop();
            return;
        }
        // A request the library refused never reached the server: the name was not taken.
        var shown = answer == LobbyManager.NameRequestRefused ? ErrorNotSent : answer;
        view.ErrorId = shown;
        LogError(shown);
    }
}
