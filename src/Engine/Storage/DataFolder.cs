using System.Text;

namespace Engine.Storage;

/// <summary>
/// One folder the game keeps data in, addressed by paths relative to it. Paths use "/" (a "\" is read as "/" too);
/// a path that is rooted or steps out with ".." is refused, so no outside text can reach a file beyond the folder.
/// </summary>
public sealed class DataFolder
{
    private readonly string rootWithSeparator;

    /// <param name="root">The folder; it need not exist yet.</param>
    /// <param name="name">What the folder is, for messages ("persistent data folder").</param>
    /// <param name="isReadOnly">Refuse every change when true.</param>
    public DataFolder(string root, string name, bool isReadOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        Name = name;
        IsReadOnly = isReadOnly;
    }

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>What the folder is, as messages name it.</summary>
    public string Name { get; }

    /// <summary>Whether every change is refused.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> inside the folder ("" is the folder itself).
    /// </summary>
    /// <exception cref="ArgumentException">The path is rooted, contains "..", or otherwise leaves the folder.</exception>
    public string GetFullPath(string relativePath) => Resolve(relativePath, allowRoot: true);

    /// <summary>Whether a file or a folder exists at the path.</summary>
    public bool Exists(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: true);
        return File.Exists(full) || Directory.Exists(full);
    }

    /// <summary>Whether a file exists at the path.</summary>
    public bool FileExists(string relativePath) => File.Exists(Resolve(relativePath, allowRoot: false));

    /// <summary>Whether a folder exists at the path ("" is the data folder itself).</summary>
    public bool FolderExists(string relativePath) => Directory.Exists(Resolve(relativePath, allowRoot: true));

    /// <summary>Creates the folder and any missing parents; nothing happens when it exists.</summary>
    public void CreateFolder(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: true);
        RefuseWhenReadOnly("create a folder at", relativePath);
        Wrap("create the folder", full, () => Directory.CreateDirectory(full));
    }

    /// <summary>
    /// Every file below the folder at <paramref name="relativePath"/>, recursively, as paths relative to this
    /// data folder with "/" separators, in ordinal order. A missing folder lists nothing.
    /// </summary>
    public IReadOnlyList<string> List(string relativePath = "")
    {
        var full = Resolve(relativePath, allowRoot: true);
        if (!Directory.Exists(full))
        {
            return Array.Empty<string>();
        }
        var files = Wrap("list", full, () => Directory.GetFiles(full, "*", SearchOption.AllDirectories));
        var result = new string[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            result[i] = ToRelative(files[i]);
        }
        Array.Sort(result, StringComparer.Ordinal);
        return result;
    }

    /// <summary>Reads the whole file.</summary>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    public byte[] ReadBytes(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: false);
        RequireFile(full);
        return Wrap("read", full, () => File.ReadAllBytes(full));
    }

    /// <summary>Reads a UTF-8 text (a byte order mark is skipped).</summary>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    public string ReadText(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: false);
        RequireFile(full);
        return Wrap("read", full, () => File.ReadAllText(full, Encoding.UTF8));
    }

    /// <summary>Replaces the file (or creates it, with its folders) by replace-on-write.</summary>
    public void WriteBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        var full = PrepareWrite(relativePath);
        ReplaceOnWrite.WriteAllBytes(full, bytes);
    }

    /// <summary>Replaces the file (or creates it, with its folders) with UTF-8 text by replace-on-write.</summary>
    public void WriteText(string relativePath, string text)
    {
        var full = PrepareWrite(relativePath);
        ReplaceOnWrite.WriteAllText(full, text);
    }

    /// <summary>
    /// Removes the temporary files a crash left behind while the file at <paramref name="relativePath"/> was being
    /// replaced; a store of its own file calls it once when it opens. Returns how many were removed.
    /// </summary>
    public int RemoveStaleTemporaries(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: false);
        RefuseWhenReadOnly("clean up after", relativePath);
        return ReplaceOnWrite.RemoveStaleTemporaries(full);
    }

    /// <summary>Deletes a file, or a folder with everything in it. Returns false when nothing was there.</summary>
    public bool Delete(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: false);
        RefuseWhenReadOnly("delete", relativePath);
        if (File.Exists(full))
        {
            Wrap("delete", full, () => File.Delete(full));
            return true;
        }
        if (Directory.Exists(full))
        {
            Wrap("delete the folder", full, () => Directory.Delete(full, recursive: true));
            return true;
        }
        return false;
    }

    /// <summary>Moves a file or a folder; the destination's folder is created when missing.</summary>
    /// <param name="overwrite">Replace an existing destination file; a folder is never merged or replaced.</param>
    /// <exception cref="FileNotFoundException">Nothing at the source path.</exception>
    /// <exception cref="IOException">The destination exists (and may not be replaced) or the move failed.</exception>
    public void Move(string fromRelativePath, string toRelativePath, bool overwrite = false)
    {
        var from = Resolve(fromRelativePath, allowRoot: false);
        var to = Resolve(toRelativePath, allowRoot: false);
        RefuseWhenReadOnly("move", fromRelativePath);
        var isFile = File.Exists(from);
        if (!isFile && !Directory.Exists(from))
        {
            throw new FileNotFoundException($"Cannot move {from}: nothing is there.", from);
        }
        if (Directory.Exists(to) || (!overwrite && File.Exists(to)))
        {
            throw new IOException($"Cannot move {from} to {to}: the destination exists.");
        }
        var parent = Path.GetDirectoryName(to);
        if (parent is not null)
        {
            Wrap("create the folder", parent, () => Directory.CreateDirectory(parent));
        }
        if (isFile)
        {
            Wrap("move", from, () => File.Move(from, to, overwrite));
        }
        else
        {
            Wrap("move the folder", from, () => Directory.Move(from, to));
        }
    }

    public override string ToString() => $"{Name} ({Root})";

    private string PrepareWrite(string relativePath)
    {
        var full = Resolve(relativePath, allowRoot: false);
        RefuseWhenReadOnly("write", relativePath);
        if (Directory.Exists(full))
        {
            throw new IOException($"Cannot write {full}: a folder is there.");
        }
        var parent = Path.GetDirectoryName(full);
        if (parent is not null)
        {
            Wrap("create the folder", parent, () => Directory.CreateDirectory(parent));
        }
        return full;
    }

    private string Resolve(string relativePath, bool allowRoot)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Contains('\0', StringComparison.Ordinal))
        {
            throw Refused(relativePath, "it contains a NUL character");
        }
        var normal = relativePath.Replace('\\', '/');
        if (normal.StartsWith('/') || Path.IsPathRooted(normal) || (normal.Length >= 2 && normal[1] == ':'))
        {
            throw Refused(relativePath, "it is rooted; paths are relative to the folder");
        }
        foreach (var segment in normal.Split('/'))
        {
            if (segment == "..")
            {
                throw Refused(relativePath, "\"..\" is not allowed");
            }
        }
        var full = Path.GetFullPath(Path.Combine(Root, normal));
        var isRoot = string.Equals(Path.TrimEndingDirectorySeparator(full), Root, StringComparison.Ordinal);
        if (isRoot)
        {
            return allowRoot ? Root : throw Refused(relativePath, "it names the folder itself");
        }
        // Belt and braces: whatever the segments said, the result must lie inside the folder.
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw Refused(relativePath, "it leaves the folder");
        }
        return full;
    }

    private ArgumentException Refused(string relativePath, string why) =>
        new($"The path \"{relativePath}\" is refused in the {Name} ({Root}): {why}.", nameof(relativePath));

    private void RefuseWhenReadOnly(string what, string relativePath)
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Cannot {what} \"{relativePath}\": the {Name} ({Root}) is read-only.");
        }
    }

    private string ToRelative(string fullPath)
    {
        var relative = fullPath.Substring(rootWithSeparator.Length);
        return Path.DirectorySeparatorChar == '/' ? relative : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    private static void RequireFile(string full)
    {
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"Cannot read {full}: no such file.", full);
        }
    }

    private static void Wrap(string what, string full, Action action) =>
        Wrap(what, full, () =>
        {
            action();
            return true;
        });

    private static T Wrap<T>(string what, string full, Func<T> action)
    {
        try
        {
            return action();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot {what} {full}: {e.Message}", e);
        }
        catch (IOException e) when (!e.Message.Contains(full, StringComparison.Ordinal))
        {
            throw new IOException($"Cannot {what} {full}: {e.Message}", e);
        }
    }
}
