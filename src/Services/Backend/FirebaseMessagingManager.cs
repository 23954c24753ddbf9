using Engine.Diagnostics;
using Engine.Threading;
using Services.Notifications;

namespace Services.Backend;

/// <summary>
/// Push messages, process-wide: registers for tokens, hands the token to whoever waits for it, shows every message
/// with a notification part as a local notification at once, and passes every message on. The service's token and
/// message events may come on any thread: they are handed to the main thread before they touch anything.
/// </summary>
public static class FirebaseMessagingManager
{
    /// <summary>The small icon of notifications shown for push messages.</summary>
    public const string NotificationIcon = "notification_icon";

    /// <summary>Every received message, on the main thread.</summary>
    public static event Action<PushMessage>? onMessageReceived { add => State.onMessageReceived += value; remove => State.onMessageReceived -= value; }

    /// <summary>The last token the service gave; null before the first.</summary>
    public static string? Token => State.pushToken;

    /// <summary>True after the first registration (for the service set in use).</summary>
    public static bool Enabled => State.messaging is not null;

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>
    /// Registers for push messages; <paramref name="tokenCallback"/> hears the first token (at once when it is known).
    /// Throws a <see cref="ServiceException"/> before the back-end services started.
    /// </summary>
    public static void RegisterNotifications(Action<string>? tokenCallback)
    {
        var state = State;
        if (state.messaging is not null)
        {
            if (state.pushToken is { } token && tokenCallback is not null)
            {
                tokenCallback(token);
            }
            else
            {
                state.onToken += tokenCallback;
            }
            return;
        }
        if (!FirebaseManager.Initialized)
        {
            throw new ServiceException(FirebaseAuthentication.NotStartedMessage);
        }
        var messaging = ServiceRegistry.Current.Messaging;
        state.messaging = messaging;
        state.onToken += tokenCallback;
        messaging.TokenRegistrationOnInitEnabled = true;
        // The service may answer on any thread, and after another game took over: each answer goes to its own game.
        var queue = MainThreadQueue.Current;
        messaging.TokenReceived += token => queue.Post(() => OnTokenReceived(state, token));
        messaging.MessageReceived += message => queue.Post(() => OnMessageReceived(state, message));
    }

    private static void OnTokenReceived(ServiceWrappersState state, string token)
    {
        state.pushToken = token;
        var waiting = state.onToken;
        state.onToken = null;
        waiting?.Invoke(token);
    }

    private static void OnMessageReceived(ServiceWrappersState state, PushMessage message)
    {
        if (!ReferenceEquals(state, State))
        {
            // The notification would be shown by another game's device.
            return;
        }
        if (message.Notification is { } notification)
        {
            try
            {
                ServiceRegistry.Current.Notifications.Schedule(new NotificationConfig(0, notification.Title, notification.Body, notification.Body, NotificationIcon));
            }
            catch (IOException e)
            {
                Log.Error("push message: the notification cannot be shown: " + e.Message);
            }
        }
        state.onMessageReceived?.Invoke(message);
    }
}
