using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Rendering;
using Kestrune.Sprites;

namespace Halvern.Match;

/// <summary>
/// The built archives of the battlefield ("prefabs/match/…": units with their figure animations, shots, buff visuals,
/// deployments) found in data folders: shipped ones as "&lt;name&gt;.bundle", fetched ones as "&lt;name&gt;.&lt;crc&gt;".
/// A worker reads the files, decodes their pictures and animations and packs them into a few shared textures
/// (<see cref="BattlefieldAtlas"/>) once; <see cref="Warm"/> takes its work before the match, so a match frame neither
/// reads a file nor decodes a picture. Archives are kept for the life of the
/// process (they are small).
/// </summary>
public sealed partial class BattlefieldArchives
{
    public const string Folder = "prefabs/match/";

    /// <summary>Where each arena's ground lies ("prefabs/match/arenas/gearworks"): drawn as one mesh, so not packed with the figures.</summary>
    public const string ArenaFolder = Folder + "arenas/";

    /// <summary>The ground picture's name in an arena's archive.</summary>
    public const string GroundPicture = "ground";

    private static readonly Lock defaultLock = new();
    private static BattlefieldArchives? shared;

    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> grounds = new(StringComparer.Ordinal);
    private readonly Lazy<Prepared> reading;
    private Prepared? done;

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
        var list = files.ToList();
        // One preparation, run by whichever asks first: a Warm that comes before the worker waits for it (or takes the
        // work itself when the worker has not started) instead of decoding everything a second time beside it.
        reading = new Lazy<Prepared>(() => Prepare(list), LazyThreadSafetyMode.ExecutionAndPublication);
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

    /// <summary>The archives found in the given data folders (earlier folders win); reading and decoding start at once on a worker.</summary>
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

    private void BeginReading() => _ = Task.Run(() => reading.Value);

    // What the worker (or a Warm that finds it unstarted) makes of the files: the open archives, their pictures and
    // frames on the packed textures, and the warnings to log on the main thread.
    private sealed record Prepared(
        Dictionary<string, AssetArchive> Opened,
        Dictionary<(string Archive, string Entry), Sprite> Pictures,
        Dictionary<(string Archive, string Entry), SpriteAnimation> Animations,
        int Pages,
        List<string> Warnings);

    private static Prepared Prepare(List<KeyValuePair<string, string>> list)
    {
        var opened = new Dictionary<string, AssetArchive>(StringComparer.Ordinal);
        var animations = new Dictionary<(string Archive, string Entry), SpriteAnimation>();
        var warnings = new List<string>();
        var atlas = new BattlefieldAtlas();
        foreach (var (name, path) in list)
        {
            // A ground fills a page of its own and only one arena stands at a time: grounds stay out of the shared
            // pages, and are decoded when their arena is first shown.
            bool arena = name.StartsWith(ArenaFolder, StringComparison.Ordinal);
            try
            {
                var archive = AssetArchive.FromBytes(File.ReadAllBytes(path), name);
                var read = new List<((string, string) Key, SpriteAnimation Animation)>();
                foreach (var entry in archive.Entries)
                {
                    switch (entry.Kind)
                    {
                        case AssetKind.Texture when arena:
                            break;
                        case AssetKind.SpriteSheet:
                            // Left undecoded: the atlas copies each distinct frame through a transient decode, so no
                            // sheet's pixels stay in memory beside the packed textures.
                            var sheet = archive.LoadSpriteSheetUndecoded(entry.Name);
                            var animation = SpriteAnimationReader.Read(sheet, name);
                            if (!arena)
                            {
                                atlas.Add(sheet, animation);
                            }
                            read.Add(((name, entry.Name), animation));
                            break;
                        case AssetKind.Texture:
                            atlas.Add(name, entry.Name, archive.LoadTexture(entry.Name));
                            // The atlas holds its copy now.
                            archive.Forget(entry.Name);
                            break;
                        default:
                            // Decoded here, so a corrupt entry leaves out its archive alone.
                            archive.Load(entry.Name);
                            break;
                    }
                }
                // The animations are moved onto the packed textures when the atlas is finished.
                foreach (var (key, animation) in read)
                {
                    animations[key] = animation;
                }
                opened[name] = archive;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Add($"battlefield archive '{name}': cannot read '{path}': {e.Message}");
            }
            catch (Exception e) when (e is AssetArchiveException or FormatException or InvalidCastException)
            {
                warnings.Add($"battlefield archive '{name}' is left out: {e.Message}");
            }
        }
        var pictures = atlas.Finish(out int pages);
        return new Prepared(opened, pictures, animations, pages, warnings);
    }

    /// <summary>Whether the worker has read, decoded and packed every archive (a <see cref="Warm"/> then only takes its work).</summary>
    public bool IsPrepared => reading.IsValueCreated;

    /// <summary>
    /// Takes the open archives, their decoded pictures and animations and the packed textures the worker made since
    /// the archives were found; when it has not finished yet, waits for it (or does that work here when it has not
    /// started). Later calls return at once. An unreadable or corrupt archive is left out with a warning.
    /// </summary>
    public void Warm()
    {
        if (done is not null)
        {
            return;
        }
        done = reading.Value;
        foreach (var warning in done.Warnings)
        {
            Log.Warning(warning);
        }
    }

    /// <summary>How many packed textures the archives' pictures and frames take (after <see cref="Warm"/>).</summary>
    public int Pages => done?.Pages ?? 0;

    /// <summary>The open archive of a base name, or null when none was found or it could not be read.</summary>
    public AssetArchive? Find(string archive)
    {
        Warm();
        return done!.Opened.GetValueOrDefault(archive);
    }

    /// <summary>
    /// The drawn ground of an arena, decoded on its first match and then kept on the GPU only; null when the build has
    /// none or it cannot be decoded (logged).
    /// </summary>
    public Texture? Ground(string arena)
    {
        if (grounds.TryGetValue(arena, out var known) && known?.IsReleased != true)
        {
            return known;
        }
        Texture? ground = null;
        if (Find(ArenaFolder + arena) is { } archive && archive.Has(GroundPicture))
        {
            try
            {
                ground = archive.LoadTexture(GroundPicture);
                archive.Forget(GroundPicture);
                ground.KeepPixels = false;
                ground.Apply();
            }
            catch (Exception e) when (e is AssetArchiveException or FormatException or InvalidCastException)
            {
                Log.Warning($"battlefield archive '{ArenaFolder + arena}': its ground is left out: {e.Message}");
            }
        }
        grounds[arena] = ground;
        return ground;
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
            AssetKind.Texture => done!.Pictures.GetValueOrDefault((archive, entry.Name)),
            AssetKind.SpriteSheet => done!.Animations.GetValueOrDefault((archive, entry.Name)),
            _ => a.Load(entry.Name),
        };
    }
}
