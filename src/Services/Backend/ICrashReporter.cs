namespace Services.Backend;

/// <summary>The crash reporter: the user id, non-fatal exceptions and log lines; nothing is collected until collection is on.</summary>
public interface ICrashReporter
{
    bool CollectionEnabled { get; }

    void SetCrashlyticsCollectionEnabled(bool enabled);

    void SetUserId(string userId);

    void LogException(Exception exception);

    void Log(string message);
}
