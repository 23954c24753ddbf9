/*
 * Carries a deployment's reported values and its list of timed actions, built empty, from a
 * reported record or as a copy of another instance.
 */
namespace Halvern.Match;

/// <summary>A deployment as reported: assets, owner, radius, start, behaviour and actions.</summary>
public sealed class MatchDeploymentData
{
    public string assetId;
    public ulong playerId;
    public ulong objectId;
    public float volume;
    public double startTime;
    public string behaviour;
    public string behaviourAssetId;
    /// <summary>
    /// Order matters: the visual takes its end time from the last action for "SingleLine" and from
    /// the first otherwise, so end times 5 and 8 give 8 or 5.
    /// </summary>
    public MatchDeployActionData[] actions;

    public MatchDeploymentData()
    {
        assetId = string.Empty;
        behaviour = string.Empty;
        behaviourAssetId = string.Empty;
        actions = [];
    }

    /// <summary>A copy with its own actions (a rain's children each move their own end time).</summary>
    public MatchDeploymentData Clone()
    {
        // MemberwiseClone copies only the array reference, so the next step clones each action;
        // otherwise a changed end time would show in both deployments.
        var copy = (MatchDeploymentData)MemberwiseClone();
        copy.actions = Array.ConvertAll(actions, a => a.Clone());
        return copy;
    }

    public MatchDeploymentData(in DllMatchDeploymentData data)
    {
        assetId = MatchRecordText.Read(data.assetId);
        playerId = data.playerId;
        objectId = data.objectId;
        volume = data.volume;
        startTime = data.startTime;
        behaviour = MatchRecordText.Read(data.behaviour);
        behaviourAssetId = MatchRecordText.Read(data.behaviourAssetId);
        // The bounded count sizes the array and limits the loop, so both stay in step.
        var count = MatchRecordText.Clamp(data.actionCount, DllMatchDeploymentData.Capacity, "deployment actions");
        actions = new MatchDeployActionData[count];
        for (var i = 0; i < count; i++)
        {
            actions[i] = new MatchDeployActionData(data.actions[i]);
        }
    }
}
