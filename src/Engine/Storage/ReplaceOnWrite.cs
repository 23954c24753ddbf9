namespace Engine.Storage;

/// <summary>
/// Writes a whole file so that a crash never leaves it half written: the bytes go to a temporary file in the same
/// folder, are flushed to the disk, and the temporary file then replaces the target in one rename.
/// </summary>
public static class ReplaceOnWrite
{
    /// <summary>Suffix of the temporary files this class writes; a file ending in it is never a finished file.</summary>
    public const string TemporarySuffix = ".writing";

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="bytes"/>; the folder must exist.</summary>
    /// <exception cref="IOException">The file could not be written; the previous content is still in place.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"Cannot write {fullPath}: it has no parent folder.");
        // A unique name per write, so two writers of one file never share a temporary file.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new IOException($"Cannot write {fullPath}: {e.Message}", e);
        }
    }

    /// <summary>Replaces (or creates) <paramref name="path"/> with <paramref name="text"/> encoded as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has failed already; a stray temporary file is the lesser problem.
        }
    }
}
