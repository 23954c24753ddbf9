using Engine.Assets;
using Engine.Core;
using Kestrune.AssetBundles;
using Kestrune.Audio;
using Kestrune.Debugging;
using Kestrune.Loading;
using Kestrune.Pool;
using Kestrune.Runner;

namespace Halvern.Content;

using Halvern.StaticData;

/// <summary>
/// The one way screens and the battlefield reach content by id: battlefield objects and chest widgets from pools (one
/// per asset, made on the first request or by a preload), everything else loaded on demand. Main thread only.
/// </summary>
public static class ContentInstancier
{
    public const string UnitFolder = "prefabs/match/units/";
    public const string DeploymentFolder = "prefabs/match/deployment/";
    public const string SkillFolder = "prefabs/match/skills/";
    public const string BuffFolder = "prefabs/match/buffs/";
    public const string ChestFolder = "ui/chests/";
    public const string SpecialOfferFolder = "ui/specialoffers/";
    public const string CardImageFolder = "ui/images/";
    public const string AssetMapFolder = "ui/assetmaps/";
    public const string DescriptionFolder = "ui/descriptions/";
    public const string MusicFolder = "audio/objects/music/";

    private const float Priority = 2;

    // The shell's own instances (the card renderer during the intro) load at the shell's priority, ahead of content.
    private const float InstancePriority = 1;

    // Keyed by folder and id: a unit and a skill that share an asset id are different templates.
    private static readonly Dictionary<(string Folder, string Id), PoolRequest> poolCreationOperations = new();

    /// <summary>The process-wide asset source; the intro sets it to the start-up's loader before any content is asked for.</summary>
    public static IAssetLoader? loader { get; set; }

    /// <summary>How many pooled assets are loading or ready.</summary>
    public static int PoolRequestCount => poolCreationOperations.Count;

    public static string GetBundleNameForUnit(string id) => UnitFolder + id.ToLowerInvariant();

    public static string GetBundleNameForBuff(string id) => BuffFolder + id.ToLowerInvariant();

    public static string GetBundleNameForSkill(string id) => SkillFolder + id.ToLowerInvariant();

    public static string GetBundleNameForDeployment(string id) => DeploymentFolder + id.ToLowerInvariant();

    public static string GetBundleNameForSpecialOffer(string id) => SpecialOfferFolder + id.ToLowerInvariant();

    public static CancellationToken? InstanceUnitByID(string id, Action<SimplePoolableObject?> callback) => GetPoolableObject(id, UnitFolder, callback, false);

    public static CancellationToken? InstanceDeploymentByID(string id, Action<SimplePoolableObject?> callback) => GetPoolableObject(id, DeploymentFolder, callback, false);

    public static CancellationToken? InstanceSkillByID(string id, Action<SimplePoolableObject?> callback) => GetPoolableObject(id, SkillFolder, callback, false);

    public static CancellationToken? InstanceBuffByID(string id, Action<SimplePoolableObject?> callback) => GetPoolableObject(id, BuffFolder, callback, false);

    public static CancellationToken? InstanceChestById(string id, Action<SimplePoolableObject?> callback) => GetPoolableObject(id, ChestFolder, callback, false);

    /// <summary>
    /// A pooled object of the asset <paramref name="assetId"/> in <paramref name="path"/>: at once (no token) when its pool is
    /// ready, else when its template has loaded (the token withdraws the request). A call without a callback starts a
    /// new load of the template for the id in place of any earlier one.
    /// </summary>
    public static CancellationToken? GetPoolableObject(string assetId, string path, Action<SimplePoolableObject?>? callback, bool dontDestroyOnLoad)
    {
        var key = (path, assetId);
        if (callback is not null && poolCreationOperations.TryGetValue(key, out var existing))
        {
            if (existing.Pool is { } pool)
            {
                callback(pool.Pop());
                return null;
            }
            var waiting = CancellationToken.GetToken();
            existing.callbacks.Add(new CallbackPair(callback, waiting));
            return waiting;
        }
        var replaced = poolCreationOperations.GetValueOrDefault(key);
        var request = CreatePoolRequest(key, path + assetId.ToLowerInvariant(), dontDestroyOnLoad, 1, checkTokens: true);
        if (replaced is not null)
        {
            // The waiters of the load being replaced wait for this one instead; the old load no longer counts.
            request.callbacks.AddRange(replaced.callbacks);
            replaced.callbacks.Clear();
            replaced.initialOperation.DisposeOperation();
        }
        CancellationToken? token = null;
        if (callback is not null)
        {
            token = CancellationToken.GetToken();
            request.callbacks.Add(new CallbackPair(callback, token));
        }
        CoroutineHolder.ExecuteOperation(request.initialOperation);
        return token;
    }

    /// <summary>Makes the pools of a match's assets (start size = the wanted count) and hands back their loads to run.</summary>
    public static List<ILoadingOperation> PreloadAssets(List<StaticData.AssetDependency> deps)
    {
        var loads = new List<ILoadingOperation>();
        foreach (var dep in deps)
        {
            var key = (dep.AssetPath, dep.assetId);
            if (poolCreationOperations.ContainsKey(key))
            {
                continue;
            }
            loads.Add(CreatePoolRequest(key, dep.GetBundlePath(), false, Math.Max(0, dep.count), checkTokens: false).initialOperation);
        }
        return loads;
    }

    /// <summary>Makes the pools of chest pictures before their slots ask for them and hands back the loads to run.</summary>
    public static List<ILoadingOperation> PreloadChests(IEnumerable<string> assetIds)
    {
        ArgumentNullException.ThrowIfNull(assetIds);
        var loads = new List<ILoadingOperation>();
        if (loader is null)
        {
            return loads;
        }
        foreach (var id in assetIds)
        {
            if (string.IsNullOrEmpty(id) || poolCreationOperations.ContainsKey((ChestFolder, id)))
            {
                continue;
            }
            loads.Add(CreatePoolRequest((ChestFolder, id), ChestFolder + id.ToLowerInvariant(), false, 1, checkTokens: false).initialOperation);
        }
        return loads;
    }

    /// <summary>Forgets the pool requests of an asset id (of every kind): waiters receive nothing, the next request loads again.</summary>
    public static void ClearPool(string assetId)
    {
        foreach (var (key, request) in poolCreationOperations.Where(p => p.Key.Id == assetId).ToList())
        {
            ClearPool(key, request);
        }
    }

    /// <summary>Forgets every pool request (a new host, or tests).</summary>
    public static void ClearAllPools()
    {
        foreach (var (key, request) in poolCreationOperations.ToList())
        {
            ClearPool(key, request);
        }
    }

    /// <summary>Loads the scene-object template at <paramref name="path"/> and hands over an instance; the operation is running.</summary>
    public static ILoadingOperation<GameObject?> GetInstance(string path, Action<GameObject?>? callback = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var load = Loader(path).LoadAssetAsync<GameObject>(path, string.Empty, InstancePriority);
        // The loader builds a fresh object from the template for each load: that object is the instance.
        load.Then(template => callback?.Invoke(template), _ => callback?.Invoke(null));
        load.Run();
        return load;
    }

    /// <summary>Loads the asset at <paramref name="path"/> as a <typeparamref name="T"/> and hands it over; the operation is running.</summary>
    public static ILoadingOperation GetObject<T>(string path, Action<T?>? callback)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (typeof(T) == typeof(MusicObject))
        {
            // A music object names its clip, which lives in the same archive: the archive is read as a whole.
            var all = Loader(path).LoadAllAssetAsync(path, Priority);
            all.Then(assets => callback?.Invoke(Read(path, () => ContentReaders.ReadMusicObject(assets)) as T), _ => callback?.Invoke(null));
            all.Run();
            return all;
        }
        var load = Loader(path).LoadAssetAsync<object>(path, string.Empty, Priority);
        load.Then(asset => callback?.Invoke(asset switch
        {
            T direct => direct,
            TemplateAsset template => Read(path, () => Build(template)) as T,
            _ => null,
        }), _ => callback?.Invoke(null));
        load.Run();
        return load;
    }

    public static ILoadingOperation<GameObject?> GetSpecialOffer(string id, Action<GameObject?>? callback) => GetInstance(SpecialOfferFolder + id, callback);

    public static ILoadingOperation<GameObject?> GetCardImage(string id, Action<GameObject?>? callback) => GetInstance(CardImageFolder + id.ToLowerInvariant(), callback);

    /// <summary>The sound events of the archive at <paramref name="path"/>, by name; null when it cannot be read.</summary>
    public static ILoadingOperation GetSoundEvents(string path, Action<Dictionary<string, SoundEvent>?>? callback)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // A sound event names its clips, which live in the same archive: the archive is read as a whole.
        var all = Loader(path).LoadAllAssetAsync(path, Priority);
        all.Then(assets => callback?.Invoke(Read(path, () => ContentReaders.ReadSoundEvents(assets)) as Dictionary<string, SoundEvent>), _ => callback?.Invoke(null));
        all.Run();
        return all;
    }

    public static ILoadingOperation GetAssetMap(string id, Action<object?>? callback) => GetObject<Windows.AssetMap>(AssetMapFolder + id.ToLowerInvariant(), callback);

    public static ILoadingOperation GetCardDescription(string id, Action<CardDescription?>? callback) => GetObject(DescriptionFolder + id.ToLowerInvariant(), callback);

    private static PoolRequest CreatePoolRequest((string Folder, string Id) key, string bundlePath, bool dontDestroyOnLoad, int initialPoolCount, bool checkTokens)
    {
        var request = new PoolRequest(Loader(bundlePath).LoadAssetAsync<GameObject>(bundlePath, string.Empty, Priority));
        request.initialOperation.Then(template =>
        {
            if (template is null || (checkTokens && request.AllTokenInvalid()))
            {
                if (template is not null)
                {
                    EngineObject.Destroy(template);
                }
                ClearPool(key, request);
                return;
            }
            var pool = SimplePoolManager.CreatePoolWithObject(template, initialPoolCount, dontDestroyOnLoad);
            if (pool is null)
            {
                ClearPool(key, request);
                return;
            }
            void OnCleared()
            {
                pool.onClear -= OnCleared;
                ClearPool(key, request);
            }
            pool.onClear += OnCleared;
            request.CallQueue(pool);
        }, _ => ClearPool(key, request));
        poolCreationOperations[key] = request;
        return request;
    }

    // Only the request registered for the key is forgotten: a late end of a replaced load leaves the newer one alone.
    private static void ClearPool((string Folder, string Id) key, PoolRequest request)
    {
        if (!poolCreationOperations.TryGetValue(key, out var registered) || !ReferenceEquals(registered, request))
        {
            request.ClearQueue();
            return;
        }
        poolCreationOperations.Remove(key);
        request.initialOperation.DisposeOperation();
        request.ClearQueue();
    }

    private static IAssetLoader Loader(string path) =>
        loader ?? throw new InvalidOperationException($"content '{path}' was asked for before the asset source was set");

    private static object? Read(string path, Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (Exception failure) when (failure is FormatException or KeyNotFoundException)
        {
            DebugLogger.LogException(new FormatException($"content '{path}': {failure.Message}", failure));
            return null;
        }
    }

    // A template from the archives is built by the builders installed with them, which find a map's pictures in the
    // open archives; a source without archives has no pictures to find.
    private static object Build(TemplateAsset template) => loader is AssetBundleManager archives
        ? archives.LoadManager.Templates.Build(template)
        : ContentReaders.Build(template, static _ => null);
}
