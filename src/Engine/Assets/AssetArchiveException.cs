namespace Engine.Assets;

/// <summary>An archive, or one of its entries, that cannot be read; the message names the archive and the entry.</summary>
public sealed class AssetArchiveException : FormatException
{
    public AssetArchiveException(string archive, string? entry, string problem, Exception? inner = null)
        : base(entry == null ? $"archive '{archive}': {problem}" : $"archive '{archive}', entry '{entry}': {problem}", inner)
    {
        Archive = archive;
        Entry = entry;
        Problem = problem;
    }

    /// <summary>The archive's name or path.</summary>
    public string Archive { get; }

    /// <summary>The entry concerned, or null when the fault is in the archive as a whole.</summary>
    public string? Entry { get; }

    /// <summary>What is wrong, without the names.</summary>
    public string Problem { get; }
}
