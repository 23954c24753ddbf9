namespace Services.SupportDesk;

/// <summary>The support desk: set-up, identity, updated tickets and the push token.</summary>
public interface ISupportDesk
{
    bool Initialized { get; }

    string Identity { get; set; }

    void Init(string url, string appId, string clientId, string userId, bool anonymous);

    void GetUpdatedTickets();

    void RegisterDevice(string token);
}
