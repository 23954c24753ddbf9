using Engine.Core;
using Kestrune.Loading;
using Kestrune.Pool;

namespace Halvern.Content;

/// <summary>The pool of one asset: its template's load, the requesters waiting for it, and the pool once made.</summary>
public sealed class PoolRequest
{
    public PoolRequest(ILoadingOperation<GameObject?> initialOperation) => this.initialOperation = initialOperation;

    public ILoadingOperation<GameObject?> initialOperation { get; }

    public List<CallbackPair> callbacks { get; } = new();

    public SimplePool<SimplePoolableObject>? Pool { get; private set; }

    /// <summary>Keeps the pool and serves every waiter in arrival order: nothing to a withdrawn one, an object to the others.</summary>
    public void CallQueue(SimplePool<SimplePoolableObject> pool)
    {
        Pool = pool;
        var waiting = callbacks.ToArray();
        callbacks.Clear();
        foreach (var pair in waiting)
        {
            pair.Callback(pair.Token.IsCancellationRequested ? null : pool.Pop());
        }
    }

    /// <summary>Calls every waiter with nothing, in order.</summary>
    public void ClearQueue()
    {
        var waiting = callbacks.ToArray();
        callbacks.Clear();
        foreach (var pair in waiting)
        {
            pair.Callback(null);
        }
    }

    /// <summary>True when no waiter is left that still wants the object.</summary>
    public bool AllTokenInvalid() => callbacks.All(c => c.Token.IsCancellationRequested);
}
