using Engine.Diagnostics;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The message popup of a "BasicText" mail: the text of table "mails" named by "msg" in the mail's body.</summary>
public sealed class RewardMailPresenter : Presenter<PopupMessage, object?>
{
    private readonly Dictionary<string, object?>? mailBody;

    public RewardMailPresenter(IViewManager viewManager, object? mail)
        : base(viewManager, mail)
    {
        mailBody = MailRecord.Body(mail) as Dictionary<string, object?>;
    }

    /// <summary>The text shown: the mail's localised message, or an empty one when its body names none.</summary>
    public string Message => TextOf(mailBody);

    /// <summary>The localised text a mail body names under "msg"; empty when it names none.</summary>
    public static string TextOf(Dictionary<string, object?>? body) =>
        body is not null && body.TryGetValue("msg", out var msg) && msg is string id && id.Length > 0
            ? Localisation.GetLocaleText("mails", id, "text")
            : string.Empty;

    protected override void Setup()
    {
        if (mailBody is null || !mailBody.ContainsKey("msg"))
        {
            // A mail without its message is still shown (and so deleted), empty, rather than stopping the mails after it.
            Log.Warning("mail: a \"BasicText\" mail without a \"msg\" in its body is shown empty");
        }
        view!.Message = Message;
    }
}
