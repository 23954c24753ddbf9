namespace Halvern.Match;

/// <summary>One action of a deployment: where, and from when to when on the match clock.</summary>
public sealed class MatchDeployActionData
{
    public float posX;
    public float posY;
    public double startTime;
    public double endTime;

    public MatchDeployActionData()
    {
    }

    public MatchDeployActionData Clone() => (MatchDeployActionData)MemberwiseClone();

    public MatchDeployActionData(in DllMatchDeployActionData action)
    {
        posX = action.posX;
        posY = action.posY;
        startTime = action.startTime;
        endTime = action.endTime;
    }
}
