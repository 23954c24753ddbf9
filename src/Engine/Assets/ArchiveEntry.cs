namespace Engine.Assets;

/// <summary>One row of an archive's entry table: where an asset's bytes lie in the file.</summary>
/// <param name="Name">The asset's path inside the archive, for example "ui/images/gold.png".</param>
/// <param name="Kind">What the bytes hold.</param>
/// <param name="Offset">Byte offset of the payload from the start of the archive.</param>
/// <param name="Length">Payload length in bytes.</param>
public readonly record struct ArchiveEntry(string Name, AssetKind Kind, long Offset, int Length);
