using Kestrune.Pool;

namespace Halvern.Content;

/// <summary>A requester waiting for a pooled object, with the token it may withdraw by.</summary>
public sealed class CallbackPair
{
    public CallbackPair(Action<SimplePoolableObject?> callback, CancellationToken token)
    {
        Callback = callback;
        Token = token;
    }

    public Action<SimplePoolableObject?> Callback { get; }

    public CancellationToken Token { get; }
}
