namespace Services.SupportDesk;

/// <summary>The support desk's requests, process-wide.</summary>
public static class Zendesk
{
    public static void GetUpdatedTickets() => ServiceRegistry.Current.SupportDesk.GetUpdatedTickets();

    public static void RegisterDevice(string token) => ServiceRegistry.Current.SupportDesk.RegisterDevice(token);
}
