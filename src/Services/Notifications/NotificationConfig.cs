namespace Services.Notifications;

/// <summary>What the notification plugin schedules: a delay in whole seconds from now, the texts and the small icon.</summary>
public sealed record NotificationConfig(long DelaySeconds, string Title, string Text, string Ticker, string SmallIcon);
