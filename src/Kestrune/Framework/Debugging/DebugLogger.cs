using EngineLog = Engine.Diagnostics.Log;

namespace Kestrune.Debugging;

/// <summary>
/// The framework's exception hook and the switch of the engine's diagnostic log. Code that catches an exception it cannot
/// handle passes it to <see cref="LogException"/>; the exception reaches the installed handler, the engine log's error
/// sinks and, once <see cref="Init"/> has run with a folder, a rotating log file there, so an error never vanishes.
/// </summary>
public static class DebugLogger
{
    private static RotatingFileLogSink? fileSink;

    /// <summary>The handler that receives every logged exception (the crash reporter, once the services have started).</summary>
    public static Action<Exception>? onException;

    /// <summary>The rotating file sink installed by <see cref="Init"/>, or null.</summary>
    public static RotatingFileLogSink? FileSink => fileSink;

    /// <summary>
    /// Start hook: switches the engine's diagnostic chatter (info lines) off, keeping warnings, and, when a folder is
    /// given, installs the rotating exception log file in it. Calling it again replaces the file sink.
    /// </summary>
    /// <param name="persistentDataPath">The persistent data folder, or null to keep no file.</param>
    public static void Init(string? persistentDataPath)
    {
        EngineLog.MinimumLevel = Engine.Diagnostics.LogLevel.Warning;
        RemoveFileSink();
        if (!string.IsNullOrEmpty(persistentDataPath))
        {
            fileSink = new RotatingFileLogSink(persistentDataPath);
            EngineLog.AddSink(fileSink);
        }
    }

    /// <summary>Hands <paramref name="exception"/> to the engine log's error sinks and to <see cref="onException"/>.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        EngineLog.Exception(exception);
        var handler = onException;
        if (handler is null)
        {
            return;
        }
        try
        {
            handler(exception);
        }
        catch (Exception handlerFailure)
        {
            // A failing handler must not turn one logged error into a crash of its caller.
            EngineLog.Exception(handlerFailure, "Exception handler failed: " + handlerFailure.Message);
        }
    }

    /// <summary>Does nothing: framework diagnostics are not written.</summary>
    public static void Log(object? message)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void LogFormat(string format, params object?[] args)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void LogWarning(object? message)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void LogWarningFormat(string format, params object?[] args)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void LogError(object? message)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void LogErrorFormat(string format, params object?[] args)
    {
    }

    /// <summary>Does nothing.</summary>
    public static void Cleanup()
    {
    }

    /// <summary>Returns to the state before <see cref="Init"/>: no handler, no file sink, diagnostics on. For tests and shutdown.</summary>
    public static void Reset()
    {
        onException = null;
        RemoveFileSink();
        EngineLog.Enabled = true;
    }

    private static void RemoveFileSink()
    {
        if (fileSink is null)
        {
            return;
        }
        EngineLog.RemoveSink(fileSink);
        fileSink.Dispose();
        fileSink = null;
    }
}
