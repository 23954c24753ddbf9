using Engine.Core;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The match's entry to its scene objects. The default source keeps one pool per kind and asset id of plain objects
/// carrying the matching scene component, served at once; the battlefield puts its own source with the real pictures.
/// </summary>
public static class MatchContent
{
    private static readonly Dictionary<(MatchContentKind, string), Stack<SimplePoolableObject>> pools = new();

    public static IMatchContentSource? source { get; set; }

    /// <summary>How many objects the default source has made (tests check pooling with it).</summary>
    public static int Made { get; private set; }

    public static MatchContentToken? InstanceUnitByID(string assetId, Action<MatchContentToken?, GameObject?> callback) =>
        Request(MatchContentKind.Unit, assetId, callback);

    public static MatchContentToken? InstanceBuffByID(string assetId, Action<MatchContentToken?, GameObject?> callback) =>
        Request(MatchContentKind.Buff, assetId, callback);

    public static MatchContentToken? InstanceDeploymentByID(string assetId, Action<MatchContentToken?, GameObject?> callback) =>
        Request(MatchContentKind.Deployment, assetId, callback);

    public static MatchContentToken? InstanceSkillByID(string assetId, Action<MatchContentToken?, GameObject?> callback) =>
        Request(MatchContentKind.Skill, assetId, callback);

    /// <summary>Forgets the default pools and the custom source (tests).</summary>
    public static void Reset()
    {
        pools.Clear();
        source = null;
        Made = 0;
    }

    private static MatchContentToken? Request(MatchContentKind kind, string assetId, Action<MatchContentToken?, GameObject?> callback)
    {
        if (source is not null)
        {
            return source.Request(kind, assetId, callback);
        }
        callback(null, Take(kind, assetId).gameObject);
        return null;
    }

    private static SimplePoolableObject Take(MatchContentKind kind, string assetId)
    {
        if (!pools.TryGetValue((kind, assetId), out var free))
        {
            free = new Stack<SimplePoolableObject>();
            pools[(kind, assetId)] = free;
        }
        while (free.Count > 0)
        {
            var pooled = free.Pop();
            if (!pooled.isDestroyed)
            {
                pooled.Activate();
                return pooled;
            }
        }
        var made = new GameObject(assetId);
        SimplePoolableObject component = kind switch
        {
            MatchContentKind.Unit => made.AddComponent<MatchEntityScene>(),
            MatchContentKind.Buff => made.AddComponent<MatchBuffScene>(),
            MatchContentKind.Skill => made.AddComponent<Ammo.MatchBulletScene>(),
            _ => made.AddComponent<MatchDeploymentScene>(),
        };
        component.push = back =>
        {
            var poolable = (SimplePoolableObject)back;
            if (free.Contains(poolable))
            {
                throw new InvalidOperationException($"match object '{assetId}' was returned to its pool twice");
            }
            free.Push(poolable);
        };
        Made++;
        component.Activate();
        return component;
    }
}
