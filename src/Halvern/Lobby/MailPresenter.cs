/*
 * Turns the body of a loosely typed mail record into the text of a notice, once, during
 * construction; entries it can't read are logged and left out.
 */
using System.Text;
using Engine.Diagnostics;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The popup of a generic mail: one line per resource of its body.</summary>
public sealed class MailPresenter : NoticePresenter
{
    private readonly List<object?> mailBody;

    public MailPresenter(IViewManager viewManager, object? mail)
        : base(viewManager, "Mail", string.Empty)
    {
        mailBody = MailRecord.Body(mail) as List<object?> ?? [];
        // A mail without a body stays silent; only a body of another type is worth a warning.
        if (MailRecord.Body(mail) is not null and not List<object?>)
        {
            Log.Warning("mail: a generic mail's body is not a list of resources; it shows no lines");
        }
        // The base constructor got an empty text because formatting needs mailBody, which is set
        // only after it has run.
        Text = FormatMessage();
    }

    /// <summary>Each body entry's resource, formatted, followed by a line break.</summary>
    public string FormatMessage()
    {
        var text = new StringBuilder();
        foreach (var entry in mailBody)
        {
            // TryInt also takes whole doubles and numeric strings, so 5, 5.0 and "5" pass while
            // 5.5 is skipped.
            if (!MailRecord.TryInt(entry, "val", out var amount) || !MailRecord.TryInt(entry, "res", out var resource))
            {
                Log.Warning("mail: a body entry without integer \"val\" and \"res\" is skipped");
                continue;
            }
            text.Append(UIConfiguration.FormatResource((int)amount, (int)resource)).Append('\n');
        }
        return text.ToString();
    }
}
