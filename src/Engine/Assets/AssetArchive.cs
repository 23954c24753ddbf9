using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Engine.Imaging;
using Engine.Rendering;

namespace Engine.Assets;

/// <summary>
/// An opened asset archive: its entry table, checked in full when it opens, and the assets decoded from it on demand.
/// An asset is decoded once and the same object is handed out again until the archive is unloaded.
/// Asset names compare without case and may be given with or without their extension, as a full path
/// ("ui/images/gold.png", "ui/images/gold") or as a bare file name ("gold"); an empty name means the first entry.
/// Reading never creates a type that the data names: kinds are a fixed set and templates go through
/// <see cref="TemplateBuilderRegistry"/>. Not thread-safe: use an archive from one thread at a time.
/// </summary>
public sealed class AssetArchive
{
    /// <summary>Largest archive file accepted.</summary>
    public const long MaxFileSize = int.MaxValue;

    private readonly byte[] data;
    private readonly ArchiveEntry[] entries;
    private readonly Dictionary<string, int> lookup = new(StringComparer.OrdinalIgnoreCase);
    private readonly object?[] loaded;

    private AssetArchive(string name, byte[] data)
    {
        Name = name;
        this.data = data;
        entries = ReadTable(name, data);
        loaded = new object?[entries.Length];
        // Full names first, then names without extension, then bare file names: the more exact form always wins.
        for (var i = 0; i < entries.Length; i++)
        {
            lookup[entries[i].Name] = i;
        }
        for (var i = 0; i < entries.Length; i++)
        {
            lookup.TryAdd(StripExtension(entries[i].Name), i);
        }
        for (var i = 0; i < entries.Length; i++)
        {
            var file = FileName(entries[i].Name);
            lookup.TryAdd(file, i);
            lookup.TryAdd(StripExtension(file), i);
        }
    }

    /// <summary>The archive's name (its path or the name it was opened under), used in every message.</summary>
    public string Name { get; }

    /// <summary>The entries in stored order.</summary>
    public IReadOnlyList<ArchiveEntry> Entries => entries;

    /// <summary>Entry names in stored order.</summary>
    public IReadOnlyList<string> Names => entries.Select(e => e.Name).ToArray();

    /// <summary>True once <see cref="Unload"/> has run.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>Opens an archive file; the whole file is read and its table checked.</summary>
    /// <exception cref="AssetArchiveException">The file cannot be read or its table is invalid.</exception>
    public static AssetArchive Open(string path, string? name = null)
    {
        name ??= path;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileSize)
            {
                throw new AssetArchiveException(name, null, $"file is {info.Length} bytes, more than the {MaxFileSize} allowed");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetArchiveException(name, null, $"cannot read '{path}': {e.Message}", e);
        }
        return new AssetArchive(name, bytes);
    }

    /// <summary>Opens an archive held in memory; the array is kept, not copied.</summary>
    /// <exception cref="AssetArchiveException">The table is invalid.</exception>
    public static AssetArchive FromBytes(byte[] bytes, string name) => new(name, bytes);

    /// <summary>True when an entry answers to the name.</summary>
    public bool Has(string name) => TryFind(name, out _);

    /// <summary>Finds the entry a name refers to (see the class remarks for the accepted forms).</summary>
    public bool TryFind(string name, out ArchiveEntry entry)
    {
        var index = IndexOf(name);
        entry = index >= 0 ? entries[index] : default;
        return index >= 0;
    }

    /// <summary>The raw payload of an entry.</summary>
    public ReadOnlyMemory<byte> LoadBytes(string name) => Payload(Require(name));

    /// <summary>Loads any entry as the object its kind gives: <see cref="Texture"/>, <see cref="SoundAsset"/>,
    /// <see cref="TextAsset"/> (text and JSON), <see cref="TemplateAsset"/> or <see cref="ArchiveManifest"/>.</summary>
    /// <exception cref="KeyNotFoundException">No entry answers to the name.</exception>
    /// <exception cref="AssetArchiveException">The payload is not valid for its kind.</exception>
    public object Load(string name) => LoadAt(Require(name));

    [ThreadStatic]
    private static int loadsOnThisThread;

    /// <summary>Entries made into objects on the calling thread so far, by any archive (a frame that loads is not a steady one).</summary>
    public static int LoadsOnThisThread => loadsOnThisThread;

    /// <summary>Loads an entry that must be of type <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">The entry holds another kind of asset.</exception>
    public T Load<T>(string name) where T : class
    {
        var index = Require(name);
        var asset = LoadAt(index);
        return asset as T ?? throw new InvalidCastException(
            $"archive '{Name}', entry '{entries[index].Name}': is a {entries[index].Kind} asset ({asset.GetType().Name}), not a {typeof(T).Name}");
    }

    public Texture LoadTexture(string name) => Load<Texture>(name);

    /// <summary>
    /// A sprite sheet entry with its atlas left undecoded (see <see cref="SpriteSheetAsset.ParseUndecoded"/>), for a
    /// reader that copies its frames elsewhere; made anew on each call, not kept by the archive.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No entry answers to the name.</exception>
    /// <exception cref="InvalidCastException">The entry holds another kind of asset.</exception>
    /// <exception cref="AssetArchiveException">The payload is not a valid sprite sheet.</exception>
    public SpriteSheetAsset LoadSpriteSheetUndecoded(string name)
    {
        var index = Require(name);
        var entry = entries[index];
        if (entry.Kind != AssetKind.SpriteSheet)
        {
            throw new InvalidCastException($"archive '{Name}', entry '{entry.Name}': is a {entry.Kind} asset, not a sprite sheet");
        }
        try
        {
            return SpriteSheetAsset.ParseUndecoded(StripExtension(entry.Name), Payload(index));
        }
        catch (FormatException e) when (e is not AssetArchiveException)
        {
            throw new AssetArchiveException(Name, entry.Name, e.Message, e);
        }
    }

    public TextAsset LoadText(string name) => Load<TextAsset>(name);

    public SoundAsset LoadSound(string name) => Load<SoundAsset>(name);

    public TemplateAsset LoadTemplate(string name) => Load<TemplateAsset>(name);

    public ArchiveManifest LoadManifest(string name = ArchiveManifest.AssetName) => Load<ArchiveManifest>(name);

    /// <summary>Every asset in stored order.</summary>
    public IReadOnlyList<object> LoadAll()
    {
        var all = new object[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            all[i] = LoadAt(i);
        }
        return all;
    }

    /// <summary>
    /// Lets go of the archive's decoded copy of an entry (objects already handed out stay usable); a later load decodes
    /// it again. For a picture copied elsewhere once, so its decoded pixels do not stay beside the copy.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No entry answers to the name.</exception>
    public void Forget(string name) => loaded[Require(name)] = null;

    /// <summary>
    /// Closes the archive. With <paramref name="releaseLoadedAssets"/> the textures decoded from it are released too;
    /// without, the objects already handed out stay usable. Later loads fail.
    /// </summary>
    public void Unload(bool releaseLoadedAssets)
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        if (releaseLoadedAssets)
        {
            foreach (var asset in loaded)
            {
                (asset as Texture ?? (asset as SpriteSheetAsset)?.Atlas)?.Release();
            }
        }
        Array.Clear(loaded);
    }

    public override string ToString() => $"AssetArchive '{Name}' ({entries.Length} entries)";

    private int IndexOf(string name)
    {
        if (name.Length == 0)
        {
            return entries.Length > 0 ? 0 : -1;
        }
        return lookup.TryGetValue(name.Replace('\\', '/'), out var i) ? i : -1;
    }

    private int Require(string name)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        var index = IndexOf(name);
        return index >= 0 ? index : throw new KeyNotFoundException($"archive '{Name}' has no asset '{name}'");
    }

    private ReadOnlyMemory<byte> Payload(int index) => data.AsMemory((int)entries[index].Offset, entries[index].Length);

    private object LoadAt(int index)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        if (loaded[index] is { } cached)
        {
            return cached;
        }
        loadsOnThisThread++;
        var entry = entries[index];
        var bytes = Payload(index).Span;
        try
        {
            object asset = entry.Kind switch
            {
                AssetKind.Texture => PngCodec.Decode(bytes, StripExtension(entry.Name)),
                AssetKind.Sound => WavCodec.Decode(bytes, entry.Name),
                AssetKind.Text => new TextAsset(entry.Name, bytes.ToArray()),
                AssetKind.Json => ParseJson(entry.Name, bytes.ToArray()),
                AssetKind.Template => TemplateAsset.Parse(entry.Name, bytes, entry.Name),
                AssetKind.SpriteSheet => SpriteSheetAsset.Parse(StripExtension(entry.Name), bytes),
                _ => ArchiveManifest.Parse(bytes, entry.Name),
            };
            loaded[index] = asset;
            return asset;
        }
        catch (FormatException e) when (e is not AssetArchiveException)
        {
            throw new AssetArchiveException(Name, entry.Name, e.Message, e);
        }
    }

    private static TextAsset ParseJson(string name, byte[] bytes)
    {
        try
        {
            using var _ = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }
        return new TextAsset(name, bytes, AssetKind.Json);
    }

    private static ArchiveEntry[] ReadTable(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < ArchiveFormat.HeaderSize || !span[..4].SequenceEqual(ArchiveFormat.Magic))
        {
            throw new AssetArchiveException(name, null, span.Length < ArchiveFormat.HeaderSize
                ? $"only {span.Length} bytes, too short for an archive header"
                : "not an asset archive (bad magic)");
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (version != ArchiveFormat.Version)
        {
            throw new AssetArchiveException(name, null, $"format version {version}, this reader knows {ArchiveFormat.Version}");
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (count > (uint)((span.Length - ArchiveFormat.HeaderSize) / (ArchiveFormat.EntryFixedSize + 1)))
        {
            throw new AssetArchiveException(name, null, $"claims {count} entries, more than its {span.Length} bytes can hold");
        }
        var result = new ArchiveEntry[count];
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var row = ArchiveFormat.HeaderSize;
        for (var i = 0; i < count; i++)
        {
            var at = $"#{i}";
            if (span.Length - row < 2)
            {
                throw new AssetArchiveException(name, at, "entry table is truncated");
            }
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[row..]);
            if (nameLength == 0 || nameLength > ArchiveFormat.MaxNameBytes || span.Length - row - 2 < nameLength + 9)
            {
                throw new AssetArchiveException(name, at, $"entry table is truncated or the name length {nameLength} is invalid");
            }
            string entryName;
            try
            {
                entryName = new UTF8Encoding(false, true).GetString(span.Slice(row + 2, nameLength));
            }
            catch (DecoderFallbackException e)
            {
                throw new AssetArchiveException(name, at, "name is not valid UTF-8", e);
            }
            var problem = ArchiveFormat.CheckName(entryName);
            if (problem != null)
            {
                throw new AssetArchiveException(name, entryName, problem);
            }
            if (!seen.Add(entryName))
            {
                throw new AssetArchiveException(name, entryName, "name appears twice (names compare without case)");
            }
            row += 2 + nameLength;
            var kind = span[row];
            if (!Enum.IsDefined((AssetKind)kind))
            {
                throw new AssetArchiveException(name, entryName, $"unknown kind {kind}");
            }
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(span[(row + 1)..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(span[(row + 5)..]);
            row += 9;
            result[i] = new ArchiveEntry(entryName, (AssetKind)kind, offset, (int)Math.Min(length, int.MaxValue));
            if (length > int.MaxValue || (ulong)offset + length > (ulong)span.Length)
            {
                throw new AssetArchiveException(name, entryName, $"payload at {offset} of {length} bytes runs past the end of the {span.Length}-byte archive");
            }
        }
        // Payloads must lie after the table: an offset into the header or table would read table bytes as data.
        foreach (var e in result)
        {
            if (e.Offset < row)
            {
                throw new AssetArchiveException(name, e.Name, $"payload offset {e.Offset} lies inside the header or entry table (which ends at {row})");
            }
        }
        return result;
    }

    private static string StripExtension(string name)
    {
        var slash = name.LastIndexOf('/');
        var dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }

    private static string FileName(string name) => name[(name.LastIndexOf('/') + 1)..];
}
