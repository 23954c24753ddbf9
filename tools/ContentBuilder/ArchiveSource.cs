namespace ContentBuilder;

/// <summary>One archive as the sources describe it: base name, shipping, variants, dependencies and assets.</summary>
/// <param name="Name">The base archive name, a lower-case path.</param>
/// <param name="Shipped">True when it ships in the read-only data folder; false when it is fetched from the file host.</param>
/// <param name="Variants">Quality variants it is built in ("default", "sd"); empty for an archive built once.</param>
/// <param name="Dependencies">Base names of the archives it needs.</param>
/// <param name="Priority">Download order among archives that do not ship (lower first).</param>
/// <param name="Where">The source file and group, for messages.</param>
public sealed record ArchiveSource(
    string Name,
    bool Shipped,
    IReadOnlyList<string> Variants,
    IReadOnlyList<string> Dependencies,
    int Priority,
    IReadOnlyList<AssetSource> Assets,
    string Where);
