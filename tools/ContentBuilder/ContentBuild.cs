/*
 * Turns a folder of content sources into archives and the lists that describe them. Run reads and
 * checks the sources, builds one archive per source and variant through BuildArchive and Payload,
 * sorts them, has ArchiveManifest validate the set, and only then writes to the data and remote
 * folders and removes stale files. Payload makes the bytes of one asset, either from a file inside
 * the content folder or by generating them, and tests supplied files before accepting them. The
 * digest of each archive is taken once and reused in the manifest, the metadata and the remote
 * file name, so these agree.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Imaging;
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>
/// Builds every archive, the manifest archive, the shipped list, the metadata and the download list from the sources
/// under a content folder. The same sources always give byte-identical outputs: archives and lists are sorted by name,
/// nothing records a time, and generated art depends only on its source.
/// </summary>
public static class ContentBuild
{
    /// <summary>The platform folder under "AssetBundles/" and the name of the manifest archive.</summary>
    public const string Platform = "Android";

    /// <summary>Where shipped archives and their lists go, relative to the data folder.</summary>
    public const string ArchiveFolder = "AssetBundles/" + Platform;

    /// <summary>
    /// Builds into <paramref name="dataFolder"/> (the read-only data folder: "AssetBundles/Android/…" and
    /// "bundlePriority.txt") and <paramref name="remoteFolder"/> (archives that do not ship, as
    /// "AssetBundles/Android/&lt;name&gt;.&lt;crc&gt;", the layout a file host serves).
    /// </summary>
    /// <exception cref="ContentException">A source is invalid; the message names the file and the place.</exception>
    public static BuildReport Run(string contentFolder, string dataFolder, string remoteFolder)
    {
        // Made absolute because ReadContentFile compares resolved paths against this folder as a
        // prefix.
        contentFolder = Path.GetFullPath(contentFolder);
        var sources = SourceReader.Read(contentFolder);
        ReferenceCheck.Run(sources);
        // Keyed by base name. A repeated name would throw here, and an unknown dependency would
        // throw at the lookup in the loop below.
        var byName = sources.ToDictionary(s => s.Name, StringComparer.Ordinal);

        var built = new List<(ArchiveSource Source, string Final, string Variant, byte[] Bytes, string Crc, IReadOnlyList<string> Deps, int Assets)>();
        foreach (var source in sources)
        {
            // A source without variants still gets one pass, with an empty variant that leaves its
            // name plain. One listing "default" and "sd" gives two archives.
            foreach (var variant in source.Variants.Count == 0 ? [""] : source.Variants)
            {
                var bytes = BuildArchive(source, variant, contentFolder);
                // The manifest lists final names, so base dependency names are translated for the
                // variant being built.
                var deps = source.Dependencies.Select(d => FinalDependency(byName[d], variant)).ToArray();
                built.Add((source, Final(source.Name, variant), variant, bytes, Md5(bytes), deps, source.Assets.Count));
            }
        }
        // Ordinal order does not depend on the machine's culture. The manifest,
        // includedBundles.txt and metas.json all take their order from this sort.
        built.Sort((a, b) => string.CompareOrdinal(a.Final, b.Final));

        // The manifest checks that dependencies resolve and form no cycle.
        ArchiveManifest manifest;
        try
        {
            manifest = new ArchiveManifest(built.Select(b => new ArchiveManifestEntry(b.Final, b.Variant, b.Crc, b.Deps)), "content sources");
        }
        catch (FormatException e)
        {
            // The manifest spans all sources, so the error names the archives folder rather than
            // one source file.
            throw new ContentException("archives/", e.Message, e);
        }
        var manifestArchive = new ArchiveWriter();
        manifestArchive.Add(ArchiveManifest.AssetName, AssetKind.Manifest, manifest.ToJson());

        // Writing starts only after every archive has been built and the manifest accepted, so an
        // invalid source fails the run before any output is written.
        var data = new OutputFolder(dataFolder);
        var remote = new OutputFolder(remoteFolder);
        foreach (var b in built)
        {
            if (b.Source.Shipped)
            {
                data.Write($"{ArchiveFolder}/{b.Final}.bundle", b.Bytes);
            }
            else
            {
                // The digest is part of the remote name, so changed bytes are published under a
                // new name; shipped archives keep a fixed one.
                remote.Write($"{ArchiveFolder}/{b.Final}.{b.Crc}", b.Bytes);
            }
        }
        data.Write($"{ArchiveFolder}/{Platform}.bundle", manifestArchive.ToArray());
        data.Write($"{ArchiveFolder}/includedBundles.txt", Lines(built.Where(b => b.Source.Shipped).Select(b => b.Final)));
        data.Write($"{ArchiveFolder}/metas.json", Metas(built.Select(b => (b.Final, b.Crc, (long)b.Bytes.Length))));
        // Lists base names, so an archive with two variants appears once. Equal priorities fall
        // back to name: b(1), a(1), c(0) gives c, a, b.
        data.Write("bundlePriority.txt", Lines(sources.Where(s => !s.Shipped)
            .OrderBy(s => s.Priority).ThenBy(s => s.Name, StringComparer.Ordinal).Select(s => s.Name)));
        // Comes after all the writes, so a run that throws earlier removes nothing here.
        var removed = data.RemoveStale(ArchiveFolder) + remote.RemoveStale(ArchiveFolder);

        // Archives, Assets and Bytes cover the archives built from sources; the manifest archive
        // and the lists are not in them. Sizes are summed as long to avoid int overflow.
        return new BuildReport(built.Count, built.Count(b => b.Source.Shipped), built.Count(b => !b.Source.Shipped),
            built.Sum(b => b.Assets), built.Sum(b => (long)b.Bytes.Length), data.Written + remote.Written, removed);
    }

    /// <summary>The upper-case hexadecimal MD5 of a file's bytes, as "metas.json" and remote names write it.</summary>
    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>
    /// "ui/menu" with "sd" becomes "ui/menu.sd".
    /// </summary>
    private static string Final(string name, string variant) => variant.Length == 0 ? name : $"{name}.{variant}";

    // A dependency built in variants is taken in the same variant, or its first one when it lacks this one.
    private static string FinalDependency(ArchiveSource dependency, string variant) =>
        dependency.Variants.Count == 0 ? dependency.Name
        : Final(dependency.Name, dependency.Variants.Contains(variant) ? variant : dependency.Variants[0]);

    /// <summary>
    /// There is no newline after the last name, and no names at all gives an empty file.
    /// </summary>
    private static byte[] Lines(IEnumerable<string> lines) => Encoding.UTF8.GetBytes(string.Join("\n", lines));

    private static byte[] Metas(IEnumerable<(string Name, string Crc, long Size)> metas)
    {
        using var buffer = new MemoryStream();
        // The inner scope ends before ToArray because disposing the writer flushes its pending
        // output into the buffer.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("metas");
            foreach (var (name, crc, size) in metas)
            {
                w.WriteStartObject();
                w.WriteString("bundleName", name);
                w.WriteString("crc", crc);
                w.WriteNumber("size", size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Entries are added in source order, which matters because the first entry of an archive is
    /// its main asset.
    /// </summary>
    private static byte[] BuildArchive(ArchiveSource source, string variant, string contentFolder)
    {
        var writer = new ArchiveWriter();
        foreach (var asset in source.Assets)
        {
            writer.Add(asset.Name, asset.Kind, Payload(asset, variant, contentFolder));
        }
        return writer.ToArray();
    }

    /// <summary>
    /// Only textures look at the variant, and only at "sd"; every other kind gives the same bytes
    /// in each variant. Format errors found here are rethrown as ContentException carrying the
    /// asset's place in the sources.
    /// </summary>
    private static byte[] Payload(AssetSource asset, string variant, string contentFolder)
    {
        var spec = asset.SourceObject;
        var sd = variant == "sd";
        switch (asset.Kind)
        {
            case AssetKind.Texture:
            {
                spec.OnlyKeys("name", "kind", "picture", "file");
                Color32[] pixels;
                int w, h;
                if (spec.Has("file"))
                {
                    var bytes = ReadSourceFile(spec, contentFolder);
                    try
                    {
                        // Decoded for every variant, even when the pixels go unused, so that a
                        // broken PNG fails the build.
                        pixels = PngCodec.DecodePixels(bytes, spec.String("file"), out w, out h);
                    }
                    catch (PngFormatException e)
                    {
                        throw new ContentException(spec.Where, e.Message, e);
                    }
                    if (!sd)
                    {
                        // At full size the file goes in byte for byte, without being encoded
                        // again.
                        return bytes;
                    }
                }
                else if (spec.Object("picture").Has("layers"))
                {
                    // Vector art is drawn at the variant's size rather than halved, so "sd" stays sharp.
                    pixels = VectorPicture.Render(spec.Object("picture"), contentFolder, sd ? 0.5f : 1f, out w, out h);
                    // Returns at once, since falling through would halve an "sd" picture that was
                    // already drawn at half scale.
                    return EncodeSmallest(pixels, w, h);
                }
                else
                {
                    pixels = PictureGenerator.Render(spec.Object("picture"), out w, out h);
                }
                if (sd)
                {
                    // Reached by decoded files and generated pictures. It also replaces w and h,
                    // which the encoder needs to match the new pixels.
                    pixels = PictureGenerator.Halve(pixels, w, h, out w, out h);
                }
                return EncodeSmallest(pixels, w, h);
            }
            case AssetKind.Sound:
            {
                spec.OnlyKeys("name", "kind", "sound", "file");
                if (spec.Has("file"))
                {
                    var bytes = ReadSourceFile(spec, contentFolder);
                    try
                    {
                        // The decoded result is dropped; the call is there for the FormatException
                        // it throws on a bad file.
                        WavCodec.Decode(bytes, spec.String("file"));
                    }
                    catch (FormatException e)
                    {
                        throw new ContentException(spec.Where, e.Message, e);
                    }
                    return bytes;
                }
                var samples = SoundGenerator.Render(spec.Object("sound"), out var rate, out var channels);
                // Channels come before rate here, the reverse of the order in which Render hands
                // them out.
                return WavCodec.Encode(samples, channels, rate);
            }
            case AssetKind.Text:
            {
                spec.OnlyKeys("name", "kind", "text", "file");
                var bytes = spec.Has("file") ? ReadSourceFile(spec, contentFolder) : Encoding.UTF8.GetBytes(spec.String("text"));
                // Only checks the bytes; what is stored is exactly what was read or encoded above.
                SourceReader.Utf8(bytes, spec.Where);
                return bytes;
            }
            case AssetKind.Json:
            {
                spec.OnlyKeys("name", "kind", "json", "file");
                if (spec.Has("file"))
                {
                    var bytes = ReadSourceFile(spec, contentFolder);
                    try
                    {
                        // Parsed only to validate, then disposed at once. The stored bytes keep
                        // the file's own layout.
                        using var _ = JsonDocument.Parse(bytes);
                    }
                    catch (JsonException e)
                    {
                        throw new ContentException(spec.Where, $"'{spec.String("file")}' is not valid JSON ({e.Message})", e);
                    }
                    return bytes;
                }
                // Tests for presence, so any JSON value counts, an explicit null included.
                if (!spec.Element.TryGetProperty("json", out var inline))
                {
                    throw new ContentException(spec.Where, "a json asset needs \"json\" or \"file\"");
                }
                // The raw text keeps the spacing and number spelling of the source file.
                return Encoding.UTF8.GetBytes(inline.GetRawText());
            }
            case AssetKind.SpriteSheet:
                // The "figure" key picks the builder. Neither builder is given the variant.
                return spec.Has("figure") ? UnitFigures.Build(spec, contentFolder) : SpriteAnimationAsset.Build(spec);
            // Every kind without a case above is built as a template, so a new AssetKind ends up
            // here until it gets its own case. Properties are flattened beside the builder name:
            // builder "x" with properties {"a":1} gives {"builder":"x","a":1}.
            default:
            {
                spec.OnlyKeys("name", "kind", "builder", "properties");
                var builder = spec.String("builder");
                using var buffer = new MemoryStream();
                using (var w = new Utf8JsonWriter(buffer))
                {
                    w.WriteStartObject();
                    w.WriteString("builder", builder);
                    if (spec.Has("properties"))
                    {
                        foreach (var p in spec.Object("properties").Element.EnumerateObject())
                        {
                            // The name is already written above, and a second "builder" would put
                            // a duplicate key in the same object, which Utf8JsonWriter does not
                            // refuse.
                            if (p.Name == "builder")
                            {
                                throw new ContentException(spec.Where, "\"properties\" may not set \"builder\"");
                            }
                            p.WriteTo(w);
                        }
                    }
                    w.WriteEndObject();
                }
                var bytes = buffer.ToArray();
                try
                {
                    // A trial parse whose result is dropped, so a template that cannot be read
                    // fails the build.
                    TemplateAsset.Parse(asset.Name, bytes, asset.Name);
                }
                catch (FormatException e)
                {
                    throw new ContentException(spec.Where, e.Message, e);
                }
                return bytes;
            }
        }
    }

    // Flat art has few colours: a palette image is several times smaller than RGBA.
    internal static byte[] EncodeSmallest(Color32[] pixels, int w, int h)
    {
        var distinct = new HashSet<Color32>();
        foreach (var p in pixels)
        {
            // A PNG palette holds at most 256 entries, so exactly 256 colours still fit. The 257th
            // settles on RGBA at once, without scanning the remaining pixels.
            if (distinct.Add(p) && distinct.Count > 256)
            {
                return PngCodec.Encode(pixels, w, h, PngColorType.Rgba);
            }
        }
        return PngCodec.Encode(pixels, w, h, PngColorType.Palette);
    }

    /// <summary>Reads a file a source names; the path must stay inside the content folder.</summary>
    private static byte[] ReadSourceFile(SourceObject spec, string contentFolder) => ReadContentFile(spec.String("file"), spec.Where, contentFolder);

    /// <summary>Reads a file relative to the content folder; <paramref name="where"/> names the place that asks.</summary>
    internal static byte[] ReadContentFile(string relative, string where, string contentFolder)
    {
        // Resolving first collapses any "..", so the prefix test sees where the path really leads.
        var path = Path.GetFullPath(Path.Combine(contentFolder, relative));
        // The added separator keeps a sibling such as "content2" from matching "content". Rooted
        // paths are refused even when they point inside the folder.
        if (Path.IsPathRooted(relative) || !path.StartsWith(contentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentException(where, $"file '{relative}' is not a path inside the content folder");
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or unreadable file is reported against the source that named it; other
            // exception types pass through unchanged.
            throw new ContentException(where, $"cannot read '{relative}': {e.Message}", e);
        }
    }
}
