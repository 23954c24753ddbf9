namespace Halvern.Match;

/// <summary>The last logic tick of the native match, overwritten by each new one.</summary>
public sealed class MatchTickData
{
    public float commandPoints;
    public double mainTime;
    public double matchTime;
    public string state = string.Empty;
    public string combatMode = string.Empty;
    public bool hasTick;

    public void Write(in DllMatchTickData tick)
    {
        commandPoints = tick.commandPoints;
        mainTime = tick.mainTime;
        matchTime = tick.matchTime;
        // Every tick names the same few states and modes again.
        state = MatchRecordText.ReadShared(tick.state);
        combatMode = MatchRecordText.ReadShared(tick.combatMode);
        hasTick = true;
    }
}
