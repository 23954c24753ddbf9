using Halvern.UI.Lobby;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>The popup of a "BasicText" mail: the text of table "mails" named by "msg" in its body.</summary>
public sealed class RewardMailPresenter : NoticePresenter
{
    public RewardMailPresenter(IViewManager viewManager, object? mail)
        : base(viewManager, "Message", TextOf(mail))
    {
    }

    /// <summary>The mail's text, or an empty one when its body names none.</summary>
    public static string TextOf(object? mail)
    {
        var id = MailRecord.Body(mail) is Dictionary<string, object?> body && body.TryGetValue("msg", out var msg) && msg is string s ? s : null;
        return id is null ? string.Empty : Localisation.GetLocaleText("mails", id, "text");
    }
}
