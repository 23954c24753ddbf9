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

    private static IPushMessaging? service;
    private static Action<string>? onToken;

    /// <summary>Every received message, on the main thread.</summary>
    public static event Action<PushMessage>? onMessageReceived;

    /// <summary>The last token the service gave; null before the first.</summary>
    public static string? Token { get; private set; }

    /// <summary>True after the first registration (for the service set in use).</summary>
    public static bool Enabled => service is not null && ReferenceEquals(service, ServiceRegistry.Current.Messaging);

    /// <summary>
    /// Registers for push messages; <paramref name="tokenCallback"/> hears the first token (at once when it is known).
    /// Throws a <see cref="ServiceException"/> before the back-end services started.
    /// </summary>
    public static void RegisterNotifications(Action<string>? tokenCallback)
    {
        if (Enabled)
        {
            if (Token is not null && tokenCallback is not null)
            {
                tokenCallback(Token);
            }
            else
            {
                onToken += tokenCallback;
            }
            return;
        }
        if (!FirebaseManager.Initialized)
        {
            throw new ServiceException(FirebaseAuthentication.NotStartedMessage);
        }
        Forget();
        var messaging = ServiceRegistry.Current.Messaging;
        service = messaging;
        onToken += tokenCallback;
        messaging.TokenRegistrationOnInitEnabled = true;
        messaging.TokenReceived += OnTokenReceived;
        messaging.MessageReceived += OnMessageReceived;
    }

    /// <summary>Forgets the registration, the token and the subscribers (tests).</summary>
    public static void Reset()
    {
        Forget();
        onMessageReceived = null;
    }

    private static void Forget()
    {
        if (service is not null)
        {
            service.TokenReceived -= OnTokenReceived;
            service.MessageReceived -= OnMessageReceived;
        }
        service = null;
        Token = null;
        onToken = null;
    }

    private static void OnTokenReceived(string token)
    {
        var from = service;
        MainThreadQueue.Current.Post(() =>
        {
            if (!ReferenceEquals(from, service))
            {
                return;
            }
            Token = token;
            var waiting = onToken;
            onToken = null;
            waiting?.Invoke(token);
        });
    }

    private static void OnMessageReceived(PushMessage message)
    {
        var from = service;
        MainThreadQueue.Current.Post(() =>
        {
            if (!ReferenceEquals(from, service))
            {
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
            onMessageReceived?.Invoke(message);
        });
    }
}
