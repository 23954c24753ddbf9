namespace Services.Backend;

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string Title, string Body);
