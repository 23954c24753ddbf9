namespace Engine.Diagnostics;

/// <summary>Receives every line the engine log lets through.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}
