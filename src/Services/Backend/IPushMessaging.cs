namespace Services.Backend;

/// <summary>The push-messaging service: token registration, received tokens and messages, and the notification permission.</summary>
public interface IPushMessaging
{
    /// <summary>Raised with every token the service gives (the first, then refreshes), wherever the service raises it.</summary>
    event Action<string>? TokenReceived;

    /// <summary>Raised with every received message, wherever the service raises it.</summary>
    event Action<PushMessage>? MessageReceived;

    /// <summary>Turns on the token registration when the service starts.</summary>
    bool TokenRegistrationOnInitEnabled { get; set; }

    /// <summary>Asks the permission to show notifications; the answer comes on a worker thread.</summary>
    void RequestPermissionAsync(Action<TaskOutcome> done);
}
