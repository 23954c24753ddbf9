namespace Engine.Diagnostics;

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private ConsoleLogSink() { }

    /// <summary>Lowest level written; tests raise it to keep their output short.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var text = exception is null ? $"[{level}] {message}" : $"[{level}] {message}\n{exception}";
        Console.Error.WriteLine(LogLineLimit.Cut(text));
    }
}
