/*
 * Defines the screen operations Zendesk calls, with Make supplying the desktop version.
 */
namespace Services.SupportDesk.Internal;

/// <summary>The support desk's screens and request updates. The base does nothing.</summary>
public class SupportImpl
{
    /// <summary>
    /// The result stays bound to the desk registered at this moment; Zendesk keeps it in the
    /// wrappers state, which is renewed when another service set replaces it.
    /// </summary>
    public static SupportImpl Make() => new DesktopSupportImpl(ServiceRegistry.Current.SupportDesk);

    public virtual void Init(Impl impl)
    {
    }

    public virtual void ShowHelpCenter()
    {
    }

    public virtual void ShowHelpArticle(string id)
    {
    }

    public virtual void ShowTicket()
    {
    }

    public virtual void ShowTicketList()
    {
    }

    public virtual void GetUpdatedTickets()
    {
    }

    public virtual void SetTags(string[] tags)
    {
    }
}
