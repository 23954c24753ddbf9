using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Halvern.Content;
using Halvern.Match.Ammo;
using Kestrune.Pool;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>
/// The battlefield's source of match objects: one template per kind and asset id, built on first request from the
/// asset's archive (read and decoded before the match by <see cref="BattlefieldArchives.Warm"/>) through the template
/// builders, and one pool per template; requests are served at once. It also counts what is shown and what is out of
/// its pools.
/// </summary>
public sealed class BattlefieldContent : IMatchContentSource
{
    private readonly BattlefieldArchives archives;
    private readonly TemplateBuilderRegistry builders = new();

    private BattlefieldContent(BattlefieldArchives archives)
    {
        this.archives = archives;
        BattlefieldTemplates.Register(builders, Asset);
    }

    /// <summary>The archives the source builds its templates from.</summary>
    public BattlefieldArchives Archives => archives;

    // The archive whose template is being built: a bare asset name in the template is one of its assets.
    private string building = string.Empty;

    // "archive:asset" in the open archives, or an asset of the archive being built.
    private object? Asset(string reference)
    {
        int colon = reference.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? archives.Load(building, reference)
            : colon == 0 ? null
            : archives.Load(reference[..colon], reference[(colon + 1)..]);
    }

    private readonly Dictionary<(MatchContentKind, string), GameObject> templates = new();
    private readonly List<SimplePoolableObject> made = new();
    private GameObject? holder;

    /// <summary>The source installed on <see cref="MatchContent"/> by <see cref="Install"/>.</summary>
    public static BattlefieldContent? Current => MatchManagerState.Current.battlefieldContent;

    /// <summary>
    /// Makes a new source the match's, forgetting the pools of the last one; its templates come from
    /// <paramref name="archives"/> (the build output's by default), whose pictures are decoded here, before the match.
    /// </summary>
    public static BattlefieldContent Install(BattlefieldArchives? archives = null)
    {
        var state = MatchManagerState.Current;
        state.battlefieldContent?.Clear();
        archives ??= BattlefieldArchives.Default;
        archives.Warm();
        var installed = new BattlefieldContent(archives);
        state.battlefieldContent = installed;
        state.contentSource = installed;
        return installed;
    }

    /// <summary>The summary line of the last source taken away (the test entry prints it after the match).</summary>
    public static string? LastSummary => MatchManagerState.Current.lastBattlefieldSummary;

    public static void Uninstall()
    {
        var state = MatchManagerState.Current;
        if (state.battlefieldContent is not { } current)
        {
            return;
        }
        if (state.contentSource == current)
        {
            state.contentSource = null;
        }
        state.lastBattlefieldSummary = current.Summary();
        current.Clear();
        state.battlefieldContent = null;
    }

    public int Made => made.Count;

    /// <summary>The objects made for requests of a kind (tests).</summary>
    public IEnumerable<SimplePoolableObject> MadeOf(MatchContentKind kind)
    {
        foreach (var p in made)
        {
            if (KindOf(p) == kind)
            {
                yield return p;
            }
        }
    }

    private static MatchContentKind? KindOf(SimplePoolableObject p) => p switch
    {
        MatchEntityScene => MatchContentKind.Unit,
        MatchAmmoScene => MatchContentKind.Skill,
        MatchBuffScene => MatchContentKind.Buff,
        MatchDeploymentScene => MatchContentKind.Deployment,
        _ => null,
    };

    /// <summary>A pooled object of a kind and asset, taken directly (tests, the sandbox).</summary>
    public SimplePoolableObject Request(MatchContentKind kind, string assetId)
    {
        SimplePoolableObject? got = null;
        Request(kind, assetId, o => got = o);
        return got ?? throw new InvalidOperationException($"no {kind} object for '{assetId}'");
    }

    public CancellationToken? Request(MatchContentKind kind, string assetId, Action<SimplePoolableObject?> callback)
    {
        var template = Template(kind, assetId);
        var obj = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(template);
        if (obj is not null)
        {
            served[(int)kind]++;
        }
        callback(obj);
        return null;
    }

    private readonly int[] served = new int[4];

    /// <summary>How many objects of a kind were handed out since the source was installed.</summary>
    public int Served(MatchContentKind kind) => served[(int)kind];

    /// <summary>The test entry's line, from what was served and what is out of its pools now.</summary>
    public string Summary() => Summary(Served(MatchContentKind.Unit), Served(MatchContentKind.Skill), Served(MatchContentKind.Buff), Served(MatchContentKind.Deployment));

    /// <summary>The template of an asset, built on first use with its pool.</summary>
    public GameObject Template(MatchContentKind kind, string assetId)
    {
        if (templates.TryGetValue((kind, assetId), out var found) && EngineObject.IsAlive(found))
        {
            return found;
        }
        holder ??= new GameObject("Battlefield templates");
        var template = kind switch
        {
            MatchContentKind.Unit => FromArchive(ContentInstancier.UnitFolder, assetId) ?? BattlefieldTemplates.PlainUnit(assetId),
            MatchContentKind.Skill => SkillTemplate(assetId),
            MatchContentKind.Buff => FromArchive(ContentInstancier.BuffFolder, assetId) ?? BattlefieldTemplates.BuffVisual(assetId),
            _ => FromArchive(ContentInstancier.DeploymentFolder, assetId) ?? BattlefieldTemplates.Deployment(assetId),
        };
        template.transform.SetParent(holder.transform, false);
        Track(template, growsAhead: kind == MatchContentKind.Skill);
        templates[(kind, assetId)] = template;
        return template;
    }

    /// <summary>The template an asset's archive describes, built by its builder; null when no archive holds the asset.</summary>
    /// <remarks>A burst's bullet ("&lt;burst&gt;.bullet") is dressed from the burst's archive.</remarks>
    private GameObject? FromArchive(string folder, string assetId, bool burstBullet = false)
    {
        var name = folder + assetId.ToLowerInvariant();
        if (archives.Find(name) is not { } archive)
        {
            Log.Warning($"no battlefield archive '{name}' holds '{assetId}': it is shown {(folder == ContentInstancier.UnitFolder ? "without pictures" : "as a plain dot")}");
            return null;
        }
        building = name;
        try
        {
            var template = archive.LoadTemplate(string.Empty);
            var built = burstBullet ? BattlefieldTemplates.BurstBullet(template, Asset) : builders.Build(template);
            return built as GameObject ?? throw new FormatException($"its template made a {built.GetType().Name}, not a scene object");
        }
        catch (Exception e) when (e is FormatException or AssetArchiveException or InvalidCastException or KeyNotFoundException)
        {
            Log.Warning($"battlefield archive '{name}': {e.Message}; the asset is shown in plain pictures");
            return null;
        }
        finally
        {
            building = string.Empty;
        }
    }

    private GameObject SkillTemplate(string assetId)
    {
        // A burst's children are asked for as "<burst>.bullet".
        string id = assetId.EndsWith(".bullet", StringComparison.Ordinal) ? assetId[..^7] : assetId;
        bool child = assetId.Length != id.Length;
        if (FromArchive(ContentInstancier.SkillFolder, id, child) is { } archived)
        {
            return archived;
        }
        var kind = child ? ShotKind.Bullet : BattlefieldTemplates.ShotKindFor(assetId);
        return BattlefieldTemplates.Shot(assetId, kind, ShotColor(id));
    }

    private static Engine.Mathematics.Color ShotColor(string id) => id.ToLowerInvariant() switch
    {
        var s when s.Contains("spark") || s.Contains("volt") || s.Contains("arc") => new(0.45f, 0.75f, 1f, 1f),
        var s when s.Contains("flask") || s.Contains("miasma") || s.Contains("vitriol") => new(0.4f, 0.9f, 0.5f, 1f),
        var s when s.Contains("mortar") || s.Contains("bomb") => new(0.45f, 0.45f, 0.45f, 1f),
        _ => new(1f, 0.85f, 0.3f, 1f),
    };

    /// <summary>Records every clone of a template's pool (and of the pools of its effects) to count them later.</summary>
    private void Track(GameObject template, bool growsAhead)
    {
        var pool = SimplePoolManager.CreatePoolWithObject(template);
        if (pool is not null)
        {
            // Shots and effects come and go by the dozen: their pools grow early, not at each new peak of a long fight.
            pool.GrowsAhead = growsAhead;
            pool.OnInstantiate = clone =>
            {
                if (clone.GetComponent<SimplePoolableObject>() is { } p)
                {
                    made.Add(p);
                }
                TrackEffects(clone);
            };
        }
        TrackEffects(template);
    }

    private readonly HashSet<GameObject> trackedEffects = new(ReferenceEqualityComparer.Instance);

    private void TrackEffects(GameObject obj)
    {
        foreach (var effect in BattlefieldTemplates.EffectTemplatesOf(obj))
        {
            if (trackedEffects.Add(effect))
            {
                Track(effect, growsAhead: true);
            }
        }
    }

    /// <summary>How many pooled objects are out of their pools now.</summary>
    public int OutOfPools()
    {
        int n = 0;
        foreach (var p in made)
        {
            if (p.activated && !p.isDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>How many objects of a type are shown now.</summary>
    public int Shown<T>()
        where T : SimplePoolableObject
    {
        int n = 0;
        foreach (var p in made)
        {
            if (p is T && p.activated && !p.isDestroyed)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>The test entry's line: what was shown over the match and what is still out of its pools.</summary>
    public string Summary(int units, int shots, int buffs, int deployments) =>
        $"battlefield: {units} units shown, {shots} shots, {buffs} buffs, {deployments} deployments, {OutOfPools()} objects out of their pools";

    public void Clear()
    {
        made.Clear();
        trackedEffects.Clear();
        templates.Clear();
        if (holder is not null && EngineObject.IsAlive(holder))
        {
            EngineObject.Destroy(holder);
        }
        holder = null;
    }
}
