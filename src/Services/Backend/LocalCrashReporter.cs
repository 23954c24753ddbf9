namespace Services.Backend;

/// <summary>
/// Crash reports kept on this machine: once collection is on, the user id, each non-fatal exception (type, message and
/// stack) and each log line become JSON lines in "crashreports.jsonl" of the persistent data folder.
/// </summary>
public sealed class LocalCrashReporter : ICrashReporter
{
    private readonly JsonLinesFile file;

    public LocalCrashReporter(string persistentFolder) => file = new JsonLinesFile(persistentFolder, "crashreports");

    public ServiceHook Hook { get; } = new();

    public bool CollectionEnabled { get; private set; }

    public string FilePath => file.Path;

    public void SetCrashlyticsCollectionEnabled(bool enabled)
    {
        Hook.ThrowIfFailing(nameof(LocalCrashReporter), nameof(SetCrashlyticsCollectionEnabled));
        CollectionEnabled = enabled;
    }

    public void SetUserId(string userId)
    {
        if (CollectionEnabled)
        {
            file.Append(JsonRecord.Write("userId", userId, null));
        }
    }

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (CollectionEnabled)
        {
            file.Append(JsonRecord.Write("exception", exception.GetType().FullName ?? "Exception", writer =>
            {
                writer.WriteString("message", exception.Message);
                writer.WriteString("stack", exception.StackTrace ?? string.Empty);
            }));
        }
    }

    public void Log(string message)
    {
        if (CollectionEnabled)
        {
            file.Append(JsonRecord.Write("log", message, null));
        }
    }
}
