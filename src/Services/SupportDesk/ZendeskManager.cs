namespace Services.SupportDesk;

/// <summary>The support desk's set-up, process-wide.</summary>
public static class ZendeskManager
{
    public static bool Initialized => ServiceRegistry.Current.SupportDesk.Initialized;

    public static string Identity
    {
        get => ServiceRegistry.Current.SupportDesk.Identity;
        set => ServiceRegistry.Current.SupportDesk.Identity = value;
    }

    public static void Init(string url, string appId, string clientId, string userId, bool anonymous) =>
        ServiceRegistry.Current.SupportDesk.Init(url, appId, clientId, userId, anonymous);
}
