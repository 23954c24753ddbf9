/*
 * Turns Zendesk's screen calls into ISupportDesk calls, adding the stored tags to the help centre
 * and new-ticket ones.
 */
using System.Globalization;
using Engine.Diagnostics;

namespace Services.SupportDesk.Internal;

/// <summary>The desktop's support-desk screens, over the device's support desk; requests carry the tags set last.</summary>
public sealed class DesktopSupportImpl(ISupportDesk desk) : SupportImpl
{
    private readonly ISupportDesk desk = desk ?? throw new ArgumentNullException(nameof(desk));
    private string[] tags = [];

    public override void Init(Impl impl)
    {
    }

    public override void ShowHelpCenter() => desk.ShowHelpCenter(tags);

    public override void ShowHelpArticle(string id)
    {
        Log.Info("ShowHelp Article");
        // Zendesk.ShowHelpArticle checks the id first with the same number style and culture, so
        // "42" parses here; a direct call with "abc" throws FormatException.
        desk.ShowHelpArticle(long.Parse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    public override void ShowTicket() => desk.ShowTicket(tags);

    public override void ShowTicketList() => desk.ShowTicketList();

    public override void GetUpdatedTickets()
    {
        // A refused request is only logged, so the caller carries on; other exception types still
        // reach it.
        try
        {
            desk.GetUpdatesForDevice();
        }
        catch (Exception e) when (e is ServiceException or InvalidOperationException)
        {
            Log.Warning("support desk: the ticket updates could not be asked: " + e.Message);
        }
    }

    /// <summary>
    /// Null becomes an empty array because LocalSupportDesk joins the tags, which throws on null.
    /// </summary>
    public override void SetTags(string[] tags) => this.tags = tags ?? [];
}
