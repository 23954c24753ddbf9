using Halvern.Content;
using CancellationToken = Halvern.Content.CancellationToken;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The match's entry to its scene objects: the content instancier's pools once its asset source is set; without one
/// (the unit tests, a headless match) plain pooled objects carrying the matching scene component, served at once. A
/// source set here (the battlefield's, or a test's) takes precedence.
/// </summary>
public static class MatchContent
{
    public static IMatchContentSource? source { get => MatchManagerState.Current.contentSource; set => MatchManagerState.Current.contentSource = value; }

    /// <summary>The plain objects served without an asset source.</summary>
    public static PlainMatchContent Plain => MatchManagerState.Current.plainContent;

    public static CancellationToken? InstanceUnitByID(string assetId, Action<SimplePoolableObject?> callback) =>
        Request(MatchContentKind.Unit, assetId, callback);

    public static CancellationToken? InstanceBuffByID(string assetId, Action<SimplePoolableObject?> callback) =>
        Request(MatchContentKind.Buff, assetId, callback);

    public static CancellationToken? InstanceDeploymentByID(string assetId, Action<SimplePoolableObject?> callback) =>
        Request(MatchContentKind.Deployment, assetId, callback);

    public static CancellationToken? InstanceSkillByID(string assetId, Action<SimplePoolableObject?> callback) =>
        Request(MatchContentKind.Skill, assetId, callback);

    private static CancellationToken? Request(MatchContentKind kind, string assetId, Action<SimplePoolableObject?> callback)
    {
        var state = MatchManagerState.Current;
        if (state.contentSource is { } source)
        {
            return source.Request(kind, assetId, callback);
        }
        if (ContentInstancier.loader is not null)
        {
            return kind switch
            {
                MatchContentKind.Unit => ContentInstancier.InstanceUnitByID(assetId, callback),
                MatchContentKind.Buff => ContentInstancier.InstanceBuffByID(assetId, callback),
                MatchContentKind.Skill => ContentInstancier.InstanceSkillByID(assetId, callback),
                _ => ContentInstancier.InstanceDeploymentByID(assetId, callback),
            };
        }
        return state.plainContent.Request(kind, assetId, callback);
    }
}
