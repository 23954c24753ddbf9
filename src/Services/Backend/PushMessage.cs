namespace Services.Backend;

/// <summary>A received push message: its data entries and, when it has one, its notification part.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data, PushNotification? Notification = null);
