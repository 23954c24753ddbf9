namespace Engine.Diagnostics;

/// <summary>
/// The engine's diagnostic log. <see cref="MinimumLevel"/> gates info and warnings only: errors and exceptions always
/// reach the sinks, so a failure never vanishes.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new() { ConsoleLogSink.Instance };
    private static readonly object gate = new();

    /// <summary>The lowest level written; errors and exceptions are written whatever it says.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether info and warning lines are written (off: only errors and exceptions).</summary>
    public static bool Enabled
    {
        get => MinimumLevel == LogLevel.Info;
        set => MinimumLevel = value ? LogLevel.Info : LogLevel.Error;
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            if (!sinks.Contains(sink))
            {
                sinks.Add(sink);
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Exception, context ?? exception.Message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel && level < LogLevel.Error)
        {
            return;
        }
        ILogSink[] targets;
        lock (gate)
        {
            targets = sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try
            {
                sink.Write(level, message, exception);
            }
            catch (IOException)
            {
                // A sink that cannot write must not take the caller down with it.
            }
        }
    }
}
