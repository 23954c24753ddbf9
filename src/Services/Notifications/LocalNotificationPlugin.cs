using System.Text.Json;
using Engine.Timing;

namespace Services.Notifications;

/// <summary>
/// Local notifications on this machine, which has no notification centre: the schedule is kept in a list tests read
/// and in "notifications.json" of the persistent data folder, rewritten whole (through a temporary file) at every
/// change. Ids rise from 1 within a run.
/// </summary>
public sealed class LocalNotificationPlugin : ILocalNotificationPlugin
{
    /// <summary>The file name in the persistent data folder.</summary>
    public const string FileName = "notifications.json";

    private readonly List<ScheduledNotification> scheduled = new();
    private readonly string path;
    private readonly Func<DateTime> utcNow;
    private int lastId;

    public LocalNotificationPlugin(string persistentFolder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentFolder);
        path = System.IO.Path.Combine(persistentFolder, FileName);
        this.utcNow = utcNow ?? DefaultNow;
    }

    public event Action<string>? NotificationReceived;

    /// <summary>What is scheduled now, in scheduling order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    /// <summary>How many times everything was cancelled (tests).</summary>
    public int CancelAllCount { get; private set; }

    /// <summary>The ids cancelled one by one, in order (tests).</summary>
    public List<int> Cancelled { get; } = new();

    /// <summary>The notification that opened the application (host or tests).</summary>
    public string? LaunchNotification { get; set; }

    public string Path => path;

    public int Schedule(NotificationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var id = ++lastId;
        scheduled.Add(new ScheduledNotification(id, utcNow().AddSeconds(config.DelaySeconds), config.Title, config.Text, config.Ticker, config.SmallIcon));
        Write();
        return id;
    }

    public void Cancel(int id)
    {
        Cancelled.Add(id);
        if (scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            Write();
        }
    }

    public void CancelAll()
    {
        CancelAllCount++;
        scheduled.Clear();
        Write();
    }

    public string? GetLastNotification() => LaunchNotification;

    /// <summary>Delivers a notification as if the device had received it while running.</summary>
    public void Receive(string payload) => NotificationReceived?.Invoke(payload);

    private static DateTime DefaultNow() => Time.UtcNow;

    private void Write()
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var n in scheduled)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", n.Id);
                writer.WriteString("dueUtc", n.DueUtc.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteString("title", n.Title);
                writer.WriteString("text", n.Text);
                writer.WriteString("ticker", n.Ticker);
                writer.WriteString("icon", n.Icon);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        File.Move(temporary, path, overwrite: true);
    }
}
