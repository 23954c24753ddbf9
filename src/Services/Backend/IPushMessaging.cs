namespace Services.Backend;

/// <summary>Push messages: registration with a token handler and every received message.</summary>
public interface IPushMessaging
{
    event Action<PushMessage>? MessageReceived;

    /// <summary>Registers; the token reaches <paramref name="tokenCallback"/> (at once when known). Throws before the back-end services started.</summary>
    void RegisterNotifications(Action<string> tokenCallback);
}
