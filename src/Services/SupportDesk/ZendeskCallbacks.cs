/*
 * Receives the support desk's answers: two of them can raise the unread flag on Zendesk, the
 * others are only logged. ZendeskManager.Init creates the object under ObjectName and adds this
 * component before it starts the desk, so the receiver is in place first.
 */
using Engine.Core;
using Engine.Diagnostics;

namespace Services.SupportDesk;

/// <summary>The support desk's answers, delivered by name to the persistent object "ZendeskCallbacks" on the main thread.</summary>
public sealed class ZendeskCallbacks : Behaviour
{
    public const string ObjectName = "ZendeskCallbacks";

    public void onRequestUpdated(string data)
    {
        Log.Info("Zendesk Callback : onRequestUpdated " + data);
        // Null or empty data is stopped before Length is read; a payload of two characters, such
        // as "[]", counts as no update.
        if (!string.IsNullOrEmpty(data) && data.Length > 2)
        {
            Zendesk.HasUnreadMessage = true;
        }
    }

    public void onRequestError(string error) => Log.Info("Zendesk Callback : onRequestError " + error);

    public void onUnreadMessage()
    {
        Log.Info("Zendesk Callback : onUnreadMessage");
        Zendesk.HasUnreadMessage = true;
    }

    public void onDeviceRegistered(string result) => Log.Info("Zendesk Callback : onDeviceRegistered " + result);

    public void onDeviceRegisteredError(string error) => Log.Info("Zendesk Callback : onDeviceRegisteredError " + error);

    public void onDeviceUnregistered() => Log.Info("Zendesk Callback : onDeviceUnregistered");

    public void onDeviceUnregisteredError(string error) => Log.Info("Zendesk Callback : onDeviceUnregisteredError " + error);

    /// <summary>
    /// The receiver must outlive scene changes, because ZendeskManager.Init returns early once
    /// started and would not create another.
    /// </summary>
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
