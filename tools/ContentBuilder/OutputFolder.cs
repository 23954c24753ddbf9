namespace ContentBuilder;

/// <summary>
/// A folder the builder owns: files are written only when their bytes change (so timestamps stay put for incremental
/// builds), and <see cref="RemoveStale"/> deletes whatever this run did not produce.
/// </summary>
public sealed class OutputFolder
{
    private readonly HashSet<string> produced = new(StringComparer.Ordinal);

    public OutputFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public int Written { get; private set; }

    /// <summary>Writes a file under the folder; <paramref name="relative"/> uses '/' separators.</summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Combine(Root, relative));
        if (!path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"output '{relative}' would land outside '{Root}'");
        }
        produced.Add(path);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp-build";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        Written++;
    }

    /// <summary>Deletes files under <paramref name="relativeFolder"/> that this run did not write, and empty folders.</summary>
    public int RemoveStale(string relativeFolder)
    {
        var folder = Path.GetFullPath(Path.Combine(Root, relativeFolder));
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        var removed = 0;
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!produced.Contains(file))
            {
                File.Delete(file);
                removed++;
            }
        }
        foreach (var dir in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (Directory.GetFileSystemEntries(dir).Length == 0)
            {
                Directory.Delete(dir);
            }
        }
        return removed;
    }
}
