namespace Services.Backend;

/// <summary>Push messages, process-wide.</summary>
public static class FirebaseMessagingManager
{
    /// <summary>Every received push message.</summary>
    public static event Action<PushMessage>? onMessageReceived
    {
        add => ServiceRegistry.Current.Messaging.MessageReceived += value;
        remove => ServiceRegistry.Current.Messaging.MessageReceived -= value;
    }

    /// <summary>Registers for push messages; throws a <see cref="ServiceException"/> before the back-end services started.</summary>
    public static void RegisterNotifications(Action<string> tokenCallback) => ServiceRegistry.Current.Messaging.RegisterNotifications(tokenCallback);
}
