namespace Services.SupportDesk;

/// <summary>The support desk on this machine: records what it is asked.</summary>
public sealed class LocalSupportDesk : ISupportDesk
{
    public ServiceHook Hook { get; } = new();

    public bool Initialized { get; private set; }

    public string Identity { get; set; } = string.Empty;

    public bool Anonymous { get; private set; }

    public int TicketRequests { get; private set; }

    public string DeviceToken { get; private set; } = string.Empty;

    public void Init(string url, string appId, string clientId, string userId, bool anonymous)
    {
        Hook.ThrowIfFailing("support desk", nameof(Init));
        Initialized = true;
        Identity = userId ?? string.Empty;
        Anonymous = anonymous;
    }

    public void GetUpdatedTickets() => TicketRequests++;

    public void RegisterDevice(string token) => DeviceToken = token ?? string.Empty;
}
