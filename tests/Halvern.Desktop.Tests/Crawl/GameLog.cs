using Kestrune.Debugging;

namespace Halvern.Desktop.Tests.Crawl;

/// <summary>
/// The error log the game writes into its data folder, read as it grows: each call hands back what was written since
/// the last one, so an error can be put down to the press that caused it.
/// </summary>
internal sealed class GameLog
{
    private long read;

    public GameLog()
    {
        var sink = DebugLogger.FileSink ?? throw new InvalidOperationException("the game keeps no log file: DebugLogger.Init ran without a data folder");
        Path = sink.FilePath;
        // What the road wrote before the walk began is the road's business, not a press's.
        _ = TakeNew();
    }

    public string Path { get; }

    /// <summary>The log's text written since the last call; empty when nothing was.</summary>
    public string TakeNew()
    {
        DebugLogger.FileSink?.Flush();
        if (!File.Exists(Path))
        {
            return string.Empty;
        }
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length < read)
        {
            // Moved aside when it grew too big: the new file holds only what came since.
            read = 0;
        }
        stream.Position = read;
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        read = stream.Length;
        return text;
    }
}
