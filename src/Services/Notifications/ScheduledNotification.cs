namespace Services.Notifications;

/// <summary>A notification the plugin holds: its id, when it is due (UTC), and what it shows.</summary>
public sealed record ScheduledNotification(int Id, DateTime DueUtc, string Title, string Text, string Ticker, string Icon);
