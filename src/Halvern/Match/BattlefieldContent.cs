using Engine.Core;
using Halvern.Match.Ammo;
using Kestrune.Pool;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>
/// The battlefield's source of match objects: one template per kind and asset id, built on first request, and one
/// pool per template; requests are served at once. It also counts what is shown and what is out of its pools.
/// </summary>
public sealed class BattlefieldContent : IMatchContentSource
{
    private static readonly Dictionary<string, (string Shape, int Size)> looks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Bunker"] = ("hexagon", 64), ["CogFoundry"] = ("hexagon", 64), ["MortarNest"] = ("hexagon", 64),
        ["SparkWasp"] = ("diamond", 48), ["Gyrocopter"] = ("diamond", 56), ["Zeppelin"] = ("diamond", 64), ["MendingDrone"] = ("diamond", 40),
        ["Commando"] = ("shield", 64), ["Ironhide"] = ("shield", 64), ["Vitriol"] = ("shield", 64), ["Sprocket"] = ("shield", 64),
        ["Watchtower"] = ("tower", 72), ["PracticeTower"] = ("tower", 72), ["MendingSpring"] = ("circle", 56),
        ["FurnaceGolem"] = ("circle", 64), ["ResinMire"] = ("circle", 64),
    };

    private readonly Dictionary<(MatchContentKind, string), GameObject> templates = new();
    private readonly List<SimplePoolableObject> made = new();
    private GameObject? holder;

    /// <summary>The source installed on <see cref="MatchContent"/> by <see cref="Install"/>.</summary>
    public static BattlefieldContent? Current { get; private set; }

    /// <summary>Makes a new source the match's, forgetting the pools of the last one.</summary>
    public static BattlefieldContent Install()
    {
        Current?.Clear();
        Current = new BattlefieldContent();
        MatchContent.source = Current;
        return Current;
    }

    /// <summary>The summary line of the last source taken away (the test entry prints it after the match).</summary>
    public static string? LastSummary { get; private set; }

    public static void Uninstall()
    {
        if (MatchContent.source == Current)
        {
            MatchContent.source = null;
        }
        if (Current is not null)
        {
            LastSummary = Current.Summary();
        }
        Current?.Clear();
        Current = null;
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
            MatchContentKind.Unit => UnitTemplate(assetId),
            MatchContentKind.Skill => SkillTemplate(assetId),
            MatchContentKind.Buff => BattlefieldTemplates.BuffVisual(assetId),
            _ => BattlefieldTemplates.Deployment(assetId),
        };
        template.transform.SetParent(holder.transform, false);
        Track(template);
        templates[(kind, assetId)] = template;
        return template;
    }

    private static GameObject UnitTemplate(string assetId)
    {
        var (shape, size) = looks.TryGetValue(assetId, out var look) ? look : ("circle", 48);
        return BattlefieldTemplates.Unit(assetId, BattlefieldTemplates.KindFor(assetId, shape), shape, size);
    }

    private static GameObject SkillTemplate(string assetId)
    {
        // A burst's children are asked for as "<burst>.bullet".
        string id = assetId.EndsWith(".bullet", StringComparison.Ordinal) ? assetId[..^7] : assetId;
        var kind = assetId.Length != id.Length ? ShotKind.Bullet : BattlefieldTemplates.ShotKindFor(assetId);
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
    private void Track(GameObject template)
    {
        var pool = SimplePoolManager.CreatePoolWithObject(template);
        if (pool is not null)
        {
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
                Track(effect);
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
