using System.Diagnostics;

namespace Bench;

/// <summary>Starts a managed program of this build under `dotnet` for a process-level benchmark.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Starts <paramref name="dll"/> with its output read and dropped (or its error lines given to
    /// <paramref name="errors"/>), so a full pipe never stalls it; <paramref name="data"/> is its data folder when set.
    /// </summary>
    public static Process Start(string dll, string arguments, string? data, string? workingDirectory, DataReceivedEventHandler? errors = null)
    {
        var start = new ProcessStartInfo("dotnet", "\"" + dll + "\" " + arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }
        if (data is not null)
        {
            start.Environment["HALVERN_DATA_DIR"] = data;
        }
        var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += errors ?? (static (_, _) => { });
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
