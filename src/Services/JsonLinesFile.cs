using System.Text;

namespace Services;

/// <summary>
/// An append-only file of JSON lines that rotates at a size limit: the full file becomes "NAME.1.jsonl" (replacing the
/// previous one), so the stand-ins' records stay bounded on disk. Main thread only.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>The size at which the file rotates.</summary>
    public const long DefaultLimitBytes = 1024 * 1024;

    private readonly long limitBytes;

    /// <param name="folder">The folder of the file (created when missing).</param>
    /// <param name="name">The file name without extension.</param>
    public JsonLinesFile(string folder, string name, long limitBytes = DefaultLimitBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limitBytes);
        Path = System.IO.Path.Combine(folder, name + ".jsonl");
        PreviousPath = System.IO.Path.Combine(folder, name + ".1.jsonl");
        this.limitBytes = limitBytes;
    }

    /// <summary>The current file.</summary>
    public string Path { get; }

    /// <summary>The file rotated out last.</summary>
    public string PreviousPath { get; }

    /// <summary>Appends one line; a failure to write is reported to the caller as an <see cref="IOException"/>.</summary>
    public void Append(string jsonLine)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length + jsonLine.Length >= limitBytes)
        {
            File.Move(Path, PreviousPath, overwrite: true);
        }
        File.AppendAllText(Path, jsonLine + "\n", Encoding.UTF8);
    }
}
