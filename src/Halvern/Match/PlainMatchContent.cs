/*
 * Serves match objects synchronously from stacks keyed by kind and asset id. A request reuses a
 * returned object or builds one, activates it and hands it to the callback; the object's push
 * delegate later puts it back on the stack it came from.
 */
using Engine.Core;
using Kestrune.Pool;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>Plain pooled objects carrying the matching scene component, one pool per kind and asset id, served at once.</summary>
public sealed class PlainMatchContent : IMatchContentSource
{
    private readonly Dictionary<(MatchContentKind, string), Stack<SimplePoolableObject>> pools = new();

    /// <summary>How many objects have been made (tests check pooling with it).</summary>
    public int Made { get; private set; }

    public CancellationToken? Request(MatchContentKind kind, string assetId, Action<SimplePoolableObject?> callback)
    {
        // The callback runs before Request returns, so the caller must be ready for it; null is
        // returned because nothing is left to cancel.
        callback(Take(kind, assetId));
        return null;
    }

    private SimplePoolableObject Take(MatchContentKind kind, string assetId)
    {
        if (!pools.TryGetValue((kind, assetId), out var free))
        {
            free = new Stack<SimplePoolableObject>();
            pools[(kind, assetId)] = free;
        }
        while (free.Count > 0)
        {
            // Objects destroyed while waiting are popped and dropped, so the loop ends with a live
            // one or an empty stack.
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
        // The closure keeps this key's stack, so a return needs no lookup. The Contains check
        // stops one object from being handed to two users.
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
