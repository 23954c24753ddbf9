using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Rendering;
using Kestrune.Sprites;

namespace Halvern.Match;

/// <summary>
/// The built archives of the battlefield ("prefabs/match/…": units with their figure animations, shots, buff visuals,
/// deployments) found in data folders: shipped ones as "&lt;name&gt;.bundle", fetched ones as "&lt;name&gt;.&lt;crc&gt;".
/// The files are read on a worker; <see cref="Warm"/> then decodes their pictures once and packs them into a few shared
/// textures (<see cref="BattlefieldAtlas"/>), so a match frame neither reads a file nor decodes a picture. Archives are kept for the life of the
/// process (they are small).
/// </summary>
public sealed partial class BattlefieldArchives
{
    public const string Folder = "prefabs/match/";

    private static readonly Lock defaultLock = new();
    private static BattlefieldArchives? shared;

    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetArchive> opened = new(StringComparer.Ordinal);
    private Dictionary<(string Archive, string Entry), Sprite> pictures = new();
    private List<(string Name, byte[]? Bytes, string? Error)>? read;
    private bool warm;

    private BattlefieldArchives(IEnumerable<string> dataFolders)
    {
        foreach (var folder in dataFolders)
        {
            var root = Path.Combine(folder, "AssetBundles", "Android");
            var battlefield = Path.Combine(root, "prefabs", "match");
            if (!Directory.Exists(battlefield))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(battlefield, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (NameOf(Path.GetRelativePath(root, file).Replace('\\', '/')) is { } name)
                {
                    files.TryAdd(name, file);
                }
            }
        }
    }

    /// <summary>The archives of the build output: its data folder and, beside it, the folder of archives that do not ship.</summary>
    public static BattlefieldArchives Default
    {
        get
        {
            lock (defaultLock)
            {
                return shared ??= FromFolders(
                    Engine.Storage.DataFolders.DefaultReadOnlyPath(),
                    Path.Combine(AppContext.BaseDirectory, "content-remote"));
            }
        }
    }

    /// <summary>The archives found in the given data folders (earlier folders win); reading starts at once on a worker.</summary>
    public static BattlefieldArchives FromFolders(params string[] dataFolders)
    {
        var archives = new BattlefieldArchives(dataFolders);
        archives.BeginReading();
        return archives;
    }

    /// <summary>How many battlefield archives were found.</summary>
    public int Count => files.Count;

    /// <summary>Whether an archive of that base name ("prefabs/match/units/rifleman") was found.</summary>
    public bool Has(string archive) => files.ContainsKey(archive);

    // "prefabs/match/units/rifleman.bundle" or "….<32 hexadecimal digits>" names "prefabs/match/units/rifleman".
    private static string? NameOf(string relative)
    {
        if (relative.EndsWith(".bundle", StringComparison.Ordinal))
        {
            return relative[..^7];
        }
        var m = Fetched().Match(relative);
        return m.Success ? m.Groups[1].Value : null;
    }

    [GeneratedRegex(@"^(.+)\.[0-9A-Fa-f]{32}$")]
    private static partial Regex Fetched();

    private void BeginReading()
    {
        var list = files.ToList();
        Task.Run(() => Volatile.Write(ref read, ReadAll(list)));
    }

    private static List<(string Name, byte[]? Bytes, string? Error)> ReadAll(List<KeyValuePair<string, string>> list)
    {
        var result = new List<(string, byte[]?, string?)>(list.Count);
        foreach (var (name, path) in list)
        {
            try
            {
                result.Add((name, File.ReadAllBytes(path), null));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result.Add((name, null, $"cannot read '{path}': {e.Message}"));
            }
        }
        return result;
    }

    /// <summary>Whether the worker has read every file (a <see cref="Warm"/> then reads nothing from disk).</summary>
    public bool IsRead => Volatile.Read(ref read) is not null;

    /// <summary>
    /// Opens the archives and decodes every picture and animation in them once; later calls return at once. Main
    /// thread (textures are made here). The files come from the worker that started when the archives were found;
    /// when it has not finished yet they are read here. An unreadable or corrupt archive is left out with a warning.
    /// </summary>
    public void Warm()
    {
        if (warm)
        {
            return;
        }
        warm = true;
        foreach (var (name, bytes, error) in Volatile.Read(ref read) ?? ReadAll(files.ToList()))
        {
            if (bytes is null)
            {
                Log.Warning($"battlefield archive '{name}': {error}");
                continue;
            }
            try
            {
                var archive = AssetArchive.FromBytes(bytes, name);
                foreach (var entry in archive.Entries)
                {
                    // Decoded here, so a corrupt picture leaves out its archive alone.
                    if (archive.Load(entry.Name) is SpriteSheetAsset sheet)
                    {
                        SpriteAnimationReader.Read(sheet, name);
                    }
                }
                opened[name] = archive;
            }
            catch (Exception e) when (e is AssetArchiveException or FormatException or InvalidCastException)
            {
                Log.Warning($"battlefield archive '{name}' is left out: {e.Message}");
            }
        }
        pictures = BattlefieldAtlas.Pack(opened.Values.ToList(), out int pages);
        Pages = pages;
    }

    /// <summary>How many packed textures the archives' pictures and frames take (after <see cref="Warm"/>).</summary>
    public int Pages { get; private set; }

    /// <summary>The open archive of a base name, or null when none was found or it could not be read.</summary>
    public AssetArchive? Find(string archive)
    {
        Warm();
        return opened.GetValueOrDefault(archive);
    }

    /// <summary>An asset of an open archive as a sprite animation (sprite sheets) or a sprite (textures); null when it is not there.</summary>
    /// <exception cref="FormatException">The asset is there but malformed; the message names the archive and asset.</exception>
    public object? Load(string archive, string asset)
    {
        if (Find(archive) is not { } a || !a.TryFind(asset, out var entry))
        {
            return null;
        }
        return entry.Kind switch
        {
            // Pictures and animations come from the archive's packed texture (see BattlefieldAtlas).
            AssetKind.Texture => pictures.GetValueOrDefault((archive, entry.Name)),
            AssetKind.SpriteSheet => SpriteAnimationReader.Read(a.Load<SpriteSheetAsset>(entry.Name), archive),
            _ => a.Load(entry.Name),
        };
    }
}
