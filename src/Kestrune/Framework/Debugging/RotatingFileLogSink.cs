using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Kestrune.Debugging;

/// <summary>
/// Appends errors and exceptions to a log file in a folder, moving it aside to numbered copies when it grows past a size.
/// Lines are masked of secrets, cut to <see cref="LogLineLimit.MaximumLength"/> and written on a background thread, so
/// neither a burst of errors nor one huge message blocks the frame.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    /// <summary>The default file name inside the folder.</summary>
    public const string DefaultFileName = "halvern.log";

    private readonly object gate = new();
    private readonly Queue<string> pending = new();
    private readonly TimeProvider clock;
    private readonly long maxBytes;
    private readonly int keepFiles;
    private Thread? writer;
    private bool writing;
    private bool disposed;

    /// <param name="folder">The folder of the log file; created when missing.</param>
    /// <param name="fileName">The file name of the current log.</param>
    /// <param name="maxBytes">The size from which the current file is moved aside before the next write.</param>
    /// <param name="keepFiles">How many older files (name.1 .. name.N) are kept.</param>
    /// <param name="clock">The clock of the line stamps; the system clock when null.</param>
    public RotatingFileLogSink(string folder, string fileName = DefaultFileName, long maxBytes = 256 * 1024, int keepFiles = 3, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.Combine(folder, fileName);
        this.maxBytes = maxBytes;
        this.keepFiles = keepFiles;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The path of the current log file.</summary>
    public string FilePath { get; }

    /// <summary>The path of the n-th older file (1 is the newest).</summary>
    public string RotatedPath(int n) => FilePath + "." + n.ToString(CultureInfo.InvariantCulture);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < LogLevel.Error)
        {
            return;
        }
        var stamp = clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var text = exception is null ? message : message + Environment.NewLine + exception;
        var line = $"{stamp} [{level}] {text}";
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            pending.Enqueue(line);
            if (writer is null)
            {
                writer = new Thread(Run) { IsBackground = true, Name = "log file writer" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until every line written so far is in the file (shutdown and tests; never on the frame).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (pending.Count > 0 || writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Writes what is pending, then stops the writer.</summary>
    public void Dispose()
    {
        Thread? running;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            running = writer;
            Monitor.PulseAll(gate);
        }
        running?.Join();
    }

    private void Run()
    {
        while (true)
        {
            string[] batch;
            lock (gate)
            {
                while (pending.Count == 0 && !disposed)
                {
                    Monitor.Wait(gate);
                }
                if (pending.Count == 0)
                {
                    return;
                }
                batch = pending.ToArray();
                pending.Clear();
                writing = true;
            }
            try
            {
                WriteBatch(batch);
            }
            catch (IOException failure)
            {
                Console.Error.WriteLine($"Log file {FilePath} could not be written: {failure.Message}");
            }
            catch (UnauthorizedAccessException failure)
            {
                Console.Error.WriteLine($"Log file {FilePath} could not be written: {failure.Message}");
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void WriteBatch(string[] batch)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        foreach (var line in batch)
        {
            // Masked before it is cut, so a cut never leaves half a secret the masking no longer recognises.
            var bytes = Encoding.UTF8.GetBytes(LogLineLimit.Cut(SecretRedactor.Redact(line)) + "\n");
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > maxBytes)
            {
                Rotate();
            }
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
    }

    private void Rotate()
    {
        if (keepFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        File.Delete(RotatedPath(keepFiles));
        for (var n = keepFiles - 1; n >= 1; n--)
        {
            if (File.Exists(RotatedPath(n)))
            {
                File.Move(RotatedPath(n), RotatedPath(n + 1));
            }
        }
        File.Move(FilePath, RotatedPath(1));
    }
}
