namespace Engine.Assets;

/// <summary>One archive as the manifest records it.</summary>
/// <param name="Name">The final archive name, variant suffix included ("ui/images/gold.sd").</param>
/// <param name="Variant">The quality variant ("default", "sd"), or empty for an archive built once.</param>
/// <param name="Hash">The upper-case hexadecimal MD5 of the archive file, or empty.</param>
/// <param name="Dependencies">Final names of the archives this one needs directly, in build order.</param>
public sealed record ArchiveManifestEntry(string Name, string Variant, string Hash, IReadOnlyList<string> Dependencies);
