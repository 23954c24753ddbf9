using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Halvern.Content;
using Halvern.Manager;
using Halvern.StaticData;
using Halvern.Tests.Data;
using Halvern.Windows;
using Kestrune.Loading;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Content;

/// <summary>
/// The built archives beside the tests opened the way the game's start-up opens them (its archive layer, its template
/// builders and picture references), over the repository's static data: pictures come out as the windows get them.
/// </summary>
public sealed class GamePictures : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Dictionary<string, string> archiveFiles = new(StringComparer.Ordinal);
    private StaticDataScope? data;

    public GamePictures()
    {
        try
        {
            Open();
        }
        catch
        {
            // A test that fails to open leaves no host behind to refuse the next one.
            Dispose();
            throw;
        }
    }

    public HeadlessHost Host => host;

    /// <summary>Steps the host until <paramref name="until"/> holds, at most 600 frames.</summary>
    public void StepUntil(Func<bool> until, string what) => Step(until, what);

    /// <summary>Every entity of the data files, nested ones included.</summary>
    public IReadOnlyList<Entity> Entities { get; private set; } = [];

    private void Open()
    {
        data = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var found = new List<Entity>();
        foreach (var file in Registry.DataFiles)
        {
            Registry.ReadFile(file, File.ReadAllText(Path.Combine(data.GameFolder, file)), found);
        }
        Entities = found;
        var archives = new BundleInitialisation(host.Folders);
        while (archives.MoveNext())
        {
        }
        if (archives.IsFaulted || archives.bundleLoader is not { } bundles)
        {
            throw new InvalidOperationException("the built archives beside the tests cannot be read: " + archives.Error);
        }
        Text.ResetDefaultFont();
        ContentInstancier.ClearAllPools();
        ContentTemplates.Install(bundles);
        ContentInstancier.loader = archives.Result;
        foreach (var folder in new[] { "content", "content-remote" })
        {
            var root = Path.Combine(AppContext.BaseDirectory, folder, "AssetBundles", "Android");
            foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                // Shipped archives end in ".bundle" (after their variant), archives to download in their digest.
                var name = Path.GetRelativePath(root, path).Replace('\\', '/');
                name = name[..name.LastIndexOf('.')];
                name = name.EndsWith(".default", StringComparison.Ordinal) ? name[..^".default".Length] : name;
                archiveFiles.TryAdd(name, path);
            }
        }
    }

    public AssetMap? Map(string name) => Load<object>(done => ContentInstancier.GetAssetMap(name, done), "the asset map " + name) as AssetMap;

    public CardDescription? Description(string asset) => Load<CardDescription>(done => ContentInstancier.GetCardDescription(asset, done), "the description of " + asset);

    /// <summary>The picture the card image of <paramref name="asset"/> shows (the card info, the new-hero popup); null when it shows none.</summary>
    public Sprite? CardImage(string asset)
    {
        var image = Load<GameObject>(done => ContentInstancier.GetCardImage(asset, done), "the card image of " + asset);
        return image?.GetComponent<Image>() is { enabled: true } shown ? shown.sprite : null;
    }

    /// <summary>A chest as its pool hands it out; null when its archive gives none.</summary>
    public GameObject? Chest(string asset)
    {
        Kestrune.Pool.SimplePoolableObject? chest = null;
        var served = false;
        ContentInstancier.InstanceChestById(asset, c => (chest, served) = (c, true));
        Step(() => served, "the chest " + asset);
        return chest?.gameObject;
    }

    /// <summary>The textures an archive holds, read from its file; null when the build wrote no such archive.</summary>
    public IReadOnlyList<Texture>? ArchiveTextures(string name) =>
        archiveFiles.TryGetValue(name, out var path) ? AssetArchive.Open(path, name).LoadAll().OfType<Texture>().ToList() : null;

    public void Dispose()
    {
        ContentInstancier.ClearAllPools();
        ContentInstancier.loader = null;
        Text.ResetDefaultFont();
        host.Dispose();
        data?.Dispose();
    }

    private T? Load<T>(Func<Action<T?>, ILoadingOperation> start, string what)
        where T : class
    {
        T? result = null;
        var done = false;
        start(value => (result, done) = (value, true));
        Step(() => done, what);
        return result;
    }

    private void Step(Func<bool> until, string what)
    {
        for (int i = 0; i < 600 && !until(); i++)
        {
            host.Step();
        }
        if (!until())
        {
            throw new TimeoutException($"{what} did not load within 600 frames");
        }
    }
}
