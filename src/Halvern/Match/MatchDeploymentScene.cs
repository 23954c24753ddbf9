using System.Numerics;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>The pooled visual of a deployment; it plays the deployment's actions at its world position.</summary>
public class MatchDeploymentScene : SimplePoolableObject
{
    public MatchDeploymentData? Data { get; private set; }

    public Vector3 WorldPosition { get; private set; }

    public virtual void SetData(Vector3 worldPos, MatchDeploymentData data)
    {
        WorldPosition = worldPos;
        Data = data;
        transform.position = worldPos;
    }

    protected override void OnDeactivate()
    {
        Data = null;
        base.OnDeactivate();
    }
}
