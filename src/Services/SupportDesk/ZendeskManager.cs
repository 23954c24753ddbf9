using Engine.Core;
using Engine.Platform;

namespace Services.SupportDesk;

/// <summary>The support desk's start, once per process, and the identity of later logins.</summary>
public static class ZendeskManager
{
    private static string currentUserId = string.Empty;
    private static bool anonymouseIdentity;

    private static ServiceRegistry? startedFor;

    /// <summary>True once the desk started (for the service set in use).</summary>
    public static bool Initialized => startedFor is not null && ReferenceEquals(startedFor, ServiceRegistry.Current);

    /// <summary>The device model named in the requests' tags.</summary>
    public static string DeviceModel { get; set; } = "desktop";

    /// <summary>A new login's user id: another id than the one in use changes the identity and asks for updates.</summary>
    public static string Identity
    {
        set
        {
            if (string.IsNullOrEmpty(value) || value == currentUserId)
            {
                return;
            }
            Zendesk.SetIdentity(value, anonymouseIdentity);
            currentUserId = value;
            Zendesk.GetUpdatedTickets();
        }
    }

    public static void Init(string url, string appId, string clientId, string userId, bool anonymous)
    {
        if (Initialized)
        {
            return;
        }
        var receiver = new GameObject(ZendeskCallbacks.ObjectName);
        receiver.AddComponent<ZendeskCallbacks>();
        currentUserId = userId ?? string.Empty;
        anonymouseIdentity = anonymous;
        Zendesk.Init(url, appId, clientId, currentUserId, anonymous);
        Zendesk.SetTags([Application.systemLanguage, DeviceModel, System.Runtime.InteropServices.RuntimeInformation.OSDescription]);
        Zendesk.GetUpdatedTickets();
        startedFor = ServiceRegistry.Current;
    }

    /// <summary>Forgets the start (tests).</summary>
    public static void Reset()
    {
        startedFor = null;
        currentUserId = string.Empty;
        anonymouseIdentity = false;
        Zendesk.Reset();
    }
}
