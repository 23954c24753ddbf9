using CancellationToken = Halvern.Content.CancellationToken;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>Where the match's pooled scene objects come from (units, buff visuals, deployment visuals).</summary>
public interface IMatchContentSource
{
    /// <summary>
    /// Asks for the object of <paramref name="assetId"/> of the given kind. Served at once, the callback runs before the
    /// call returns and no token is given; otherwise the token withdraws the request (the callback then gets nothing).
    /// </summary>
    CancellationToken? Request(MatchContentKind kind, string assetId, Action<SimplePoolableObject?> callback);
}
