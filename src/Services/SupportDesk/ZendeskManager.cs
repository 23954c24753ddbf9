using Engine.Core;
using Engine.Platform;

namespace Services.SupportDesk;

/// <summary>The support desk's start, once per process, and the identity of later logins.</summary>
public static class ZendeskManager
{
    /// <summary>True once the desk started (for the service set in use).</summary>
    public static bool Initialized => State.deskStarted;

    /// <summary>The device model named in the requests' tags.</summary>
    public static string DeviceModel { get => State.deviceModel; set => State.deviceModel = value; }

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>A new login's user id: another id than the one in use changes the identity and asks for updates.</summary>
    public static string Identity
    {
        set
        {
            var state = State;
            if (string.IsNullOrEmpty(value) || value == state.deskUserId)
            {
                return;
            }
            Zendesk.SetIdentity(value, state.deskAnonymous);
            state.deskUserId = value;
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
        var state = State;
        state.deskUserId = userId ?? string.Empty;
        state.deskAnonymous = anonymous;
        Zendesk.Init(url, appId, clientId, state.deskUserId, anonymous);
        Zendesk.SetTags([Application.systemLanguage, DeviceModel, System.Runtime.InteropServices.RuntimeInformation.OSDescription]);
        Zendesk.GetUpdatedTickets();
        state.deskStarted = true;
    }
}
