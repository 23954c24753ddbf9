namespace Services.SupportDesk;

/// <summary>
/// The support desk's device side: what the desk's implementations ask of it. It records every call, opens the help
/// screens, and answers ticket updates and push registrations by name to the receiver object "ZendeskCallbacks".
/// </summary>
public interface ISupportDesk
{
    void Init(string url, string appId, string clientId);

    void SetIdentity(string userId, bool anonymous);

    void RegisterDevice(string token);

    void ShowHelpCenter(IReadOnlyList<string> tags);

    void ShowHelpArticle(long articleId);

    void ShowTicket(IReadOnlyList<string> tags);

    void ShowTicketList();

    void GetUpdatesForDevice();
}
