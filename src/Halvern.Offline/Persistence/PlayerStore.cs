namespace Halvern.Offline.Persistence;

/// <summary>
/// Saves the player document in the persistent data folder by replace-on-write (a temporary file flushed to the disk,
/// moved over the old one, then the folder flushed), on a background task so the frame never waits on the disk; the
/// latest text wins. A temporary file left by a process that died mid-save is removed when the save is next loaded.
/// </summary>
internal sealed class PlayerStore
{
    private readonly object gate = new();
    private string? pendingText;
    private bool running;
    private string? lastFailure;

    public PlayerStore(string dataFolder)
        : this(dataFolder, "player")
    {
    }

    /// <summary>A store of one player's save, named <paramref name="fileName"/> (already made safe for a file name).</summary>
    public PlayerStore(string dataFolder, string fileName)
    {
        FilePath = Path.Combine(dataFolder, "offline", fileName + ".json");
    }

    public string FilePath { get; }

    /// <summary>The file a save writes before it renames it over <see cref="FilePath"/>.</summary>
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>
    /// The saved text, or null when none was saved. A save that cannot be read (no permission, a folder in its place)
    /// fails with <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>: it is still the player's
    /// progress, never a file to replace. One too large to be a save fails with <see cref="FormatException"/>.
    /// </summary>
    public string? Load()
    {
        Flush();
        RemoveStaleTemporary();
        if (Directory.Exists(FilePath))
        {
            throw new IOException($"a folder stands where the save {FilePath} belongs");
        }
        if (!File.Exists(FilePath))
        {
            return null;
        }
        var length = new FileInfo(FilePath).Length;
        if (length > SaveCheck.MaxSaveBytes)
        {
            throw new FormatException($"the save is {length} bytes, more than the {SaveCheck.MaxSaveBytes} a save takes");
        }
        return File.ReadAllText(FilePath);
    }

    /// <summary>
    /// Moves an unusable save aside so nothing is lost, beside every copy set aside before (".corrupt", ".corrupt.1", ...);
    /// returns where it went.
    /// </summary>
    public string SetAside()
    {
        for (var n = 0; ; n++)
        {
            var target = FilePath + ".corrupt" + (n == 0 ? string.Empty : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                File.Move(FilePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the look and the move; try the next number.
            }
        }
    }

    public void SaveInBackground(string text)
    {
        lock (gate)
        {
            pendingText = text;
            if (running)
            {
                return;
            }
            running = true;
        }
        _ = Task.Run(Drain);
    }

    /// <summary>
    /// Writes <paramref name="text"/> now, after any background save: an operation's answers leave only once its change
    /// is on disk. Operations come from a player's taps, never from steady frames.
    /// </summary>
    /// <returns>Null, or the failure.</returns>
    public string? SaveNow(string text)
    {
        Flush();
        try
        {
            Write(text);
            return null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return $"player state could not be saved to {FilePath}: {failure.Message}";
        }
    }

    /// <summary>Blocks until every save asked for so far is on disk (start and end of the library, never per frame).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (running)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>The last save failure since the previous call, or null.</summary>
    public string? TakeFailure()
    {
        lock (gate)
        {
            var failure = lastFailure;
            lastFailure = null;
            return failure;
        }
    }

    private void Drain()
    {
        while (true)
        {
            string? text;
            lock (gate)
            {
                text = pendingText;
                pendingText = null;
                if (text is null)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }
            try
            {
                Write(text);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    lastFailure = $"player state could not be saved to {FilePath}: {failure.Message}";
                }
            }
        }
    }

    private void Write(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var temporary = TemporaryPath;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
        PosixFolderSync.TryFlush(Path.GetDirectoryName(FilePath)!);
    }

    // Only this store's own temporary file, and only while no save of ours runs (Load has flushed them).
    private void RemoveStaleTemporary()
    {
        try
        {
            File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; the next save overwrites it anyway.
        }
    }
}
