namespace Services.Notifications;

/// <summary>The device's local notifications: schedule, cancel, and the notification that opened the application.</summary>
public interface ILocalNotificationPlugin
{
    /// <summary>Raised with the payload of a notification received while the application runs.</summary>
    event Action<string>? NotificationReceived;

    /// <summary>Schedules <paramref name="config"/>; answers the notification's id.</summary>
    int Schedule(NotificationConfig config);

    void Cancel(int id);

    void CancelAll();

    /// <summary>The payload of the notification that opened the application, or null.</summary>
    string? GetLastNotification();
}
