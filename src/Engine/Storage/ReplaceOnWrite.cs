namespace Engine.Storage;

/// <summary>
/// Writes a whole file so that neither a crash nor a power cut leaves it half written: the bytes go to a temporary
/// file in the same folder and are flushed to the disk, the temporary file replaces the target in one rename, and the
/// folder is flushed after it where the platform allows, so the rename itself is on the disk too.
/// </summary>
public static class ReplaceOnWrite
{
    /// <summary>Suffix of the temporary files this class writes; a file ending in it is never a finished file.</summary>
    public const string TemporarySuffix = ".writing";

    private const int UniquePartLength = 32;

    private static readonly AsyncLocal<Action<string, string>?> stepListener = new();

    /// <summary>
    /// Hears each durable step of the writes made on the current flow ("flush", "rename", "flush folder") with the path
    /// it acts on, so a test can see the order without pulling the plug.
    /// </summary>
    internal static Action<string, string>? StepListener
    {
        get => stepListener.Value;
        set => stepListener.Value = value;
    }

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="bytes"/>; the folder must exist.</summary>
    /// <exception cref="IOException">The file could not be written; the previous content is still in place.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"Cannot write {fullPath}: it has no parent folder.");
        // A unique name per write, so two writers of one file never share a temporary file.
        var temporary = Path.Combine(folder, TemporaryPrefix(fullPath) + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                Step("flush", temporary);
            }
            File.Move(temporary, fullPath, overwrite: true);
            Step("rename", fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new IOException($"Cannot write {fullPath}: {e.Message}", e);
        }
        if (FolderFlush.TryFlush(folder))
        {
            Step("flush folder", folder);
        }
    }

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="text"/> encoded as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the process died between
    /// writing and renaming. Only this file's own temporary files are touched, never the file itself. A store calls
    /// it once when it opens, before anything writes the file.
    /// </summary>
    /// <returns>How many were removed; one that cannot be removed is left for the next start.</returns>
    public static int RemoveStaleTemporaries(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }
        var prefix = TemporaryPrefix(fullPath);
        var removed = 0;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(folder, "*" + TemporarySuffix).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var candidate in candidates)
        {
            if (IsTemporaryOf(Path.GetFileName(candidate), prefix) && TryDelete(candidate))
            {
                removed++;
            }
        }
        return removed;
    }

    private static string TemporaryPrefix(string fullPath) => "." + Path.GetFileName(fullPath) + ".";

    // ".name." + 32 hex digits + ".writing": exactly what a write of this file names its temporary file.
    private static bool IsTemporaryOf(string fileName, string prefix)
    {
        if (fileName.Length != prefix.Length + UniquePartLength + TemporarySuffix.Length
            || !fileName.StartsWith(prefix, StringComparison.Ordinal)
            || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in fileName.AsSpan(prefix.Length, UniquePartLength))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    private static void Step(string step, string path) => stepListener.Value?.Invoke(step, path);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has failed already (or this is a leftover); a stray temporary file is the lesser problem.
            return false;
        }
    }
}
