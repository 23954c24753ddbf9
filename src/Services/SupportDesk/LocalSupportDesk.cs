using System.Globalization;
using Engine.Core;

namespace Services.SupportDesk;

/// <summary>
/// The support desk on this machine. Every call is recorded (never the user id or the push token, only whether
/// there was one). The help screens open the configured help address with <see cref="OpenPage"/> when it is https or
/// loopback; ticket updates and push registrations answer by name to "ZendeskCallbacks" on the main thread, with
/// <see cref="UpdatesData"/> as the updates and the hook able to make them fail.
/// </summary>
public sealed class LocalSupportDesk : ISupportDesk
{
    private string helpAddress = string.Empty;

    public LocalSupportDesk(string? persistentFolder = null) => Log = new ServiceCallLog("supportdesk", persistentFolder);

    public ServiceHook Hook { get; } = new();

    public ServiceCallLog Log { get; }

    /// <summary>What ticket updates answer: the updates as text ("" or at most two characters: none).</summary>
    public string UpdatesData { get; set; } = string.Empty;

    /// <summary>Opens a help page; the host sets the device's browser here.</summary>
    public Action<Uri> OpenPage { get; set; } = static _ => { };

    /// <summary>The identity set last: anonymous or not (the id itself is not kept).</summary>
    public bool? Anonymous { get; private set; }

    public void Init(string url, string appId, string clientId)
    {
        Hook.ThrowIfFailing("support desk", nameof(Init));
        helpAddress = url ?? string.Empty;
        Log.Record(nameof(Init));
    }

    public void SetIdentity(string userId, bool anonymous)
    {
        Anonymous = anonymous;
        Log.Record(nameof(SetIdentity), ("anonymous", anonymous ? "true" : "false"), ("hasId", string.IsNullOrEmpty(userId) ? "false" : "true"));
    }

    public void RegisterDevice(string token)
    {
        Log.Record(nameof(RegisterDevice), ("hasToken", string.IsNullOrEmpty(token) ? "false" : "true"));
        Hook.Answer(nameof(RegisterDevice), () =>
        {
            if (Hook.IsFailing(nameof(RegisterDevice), out var error))
            {
                Callback("onDeviceRegisteredError", error);
            }
            else
            {
                Callback("onDeviceRegistered", "registered");
            }
        });
    }

    public void ShowHelpCenter(IReadOnlyList<string> tags)
    {
        Log.Record(nameof(ShowHelpCenter), ("tags", string.Join(",", tags)));
        Open(string.Empty);
    }

    public void ShowHelpArticle(long articleId)
    {
        var id = articleId.ToString(CultureInfo.InvariantCulture);
        Log.Record(nameof(ShowHelpArticle), ("article", id));
        Open("articles/" + id);
    }

    public void ShowTicket(IReadOnlyList<string> tags)
    {
        Log.Record(nameof(ShowTicket), ("tags", string.Join(",", tags)));
        Open("requests/new");
    }

    public void ShowTicketList()
    {
        Log.Record(nameof(ShowTicketList));
        Open("requests");
    }

    public void GetUpdatesForDevice()
    {
        Log.Record(nameof(GetUpdatesForDevice));
        Hook.Answer(nameof(GetUpdatesForDevice), () =>
        {
            if (Hook.IsFailing(nameof(GetUpdatesForDevice), out var error))
            {
                Callback("onRequestError", error);
            }
            else
            {
                Callback("onRequestUpdated", UpdatesData);
            }
        });
    }

    private static void Callback(string method, string argument)
    {
        if (GameObject.Find(ZendeskCallbacks.ObjectName) is { } receiver)
        {
            receiver.SendMessage(method, argument);
        }
    }

    // Only a secure or a loopback help address is opened: anything else would send the player somewhere unchecked.
    private void Open(string page)
    {
        if (!Engine.Net.SecureAddress.TryParse(helpAddress, out var root))
        {
            Engine.Diagnostics.Log.Warning("support desk: the help address is not https or loopback; nothing is opened");
            return;
        }
        OpenPage(new Uri(root.AbsoluteUri.TrimEnd('/') + "/" + page));
    }
}
